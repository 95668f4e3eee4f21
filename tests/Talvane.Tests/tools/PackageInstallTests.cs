/*
 * Runs the package's shell scripts against throwaway home folders and checks what they leave on
 * disk. Each test builds a package with MakePackage from the repository's own scripts, starts them
 * through Sh with HOME pointing into a temp folder, and then looks at the files under .local and
 * .config. DesktopExec undoes the quoting of a desktop entry so that its program can be compared
 * with a plain path. Uninstalling is done by the installed copy of install.sh, so an install has
 * to come first.
 */
using System.Diagnostics;
using System.Text;

namespace Talvane.Tests.Tools;

/// <summary>
/// The packaged folder's install script and launcher, run for real on a folder laid out as
/// tools/package lays it out, with a small program in the app's place that prints its arguments.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PackageInstallTests
{
    private static readonly string Packaging = Path.Combine(RepoPaths.Root, "tools", "packaging");

    /// <summary>
    /// Each home name holds characters that some layer treats specially: a space splits shell
    /// words, dollar signs, quotes and backticks mean something to a shell and inside a quoted Exec
    /// value, and a percent sign or backslash starts an escape in a desktop entry.
    /// </summary>
    [Theory]
    [InlineData("home of a user")]
    [InlineData("odd $HOME \"quoted\" `tick`")]
    [InlineData("100% back\\slash")]
    public void InstallingPutsTheMenuEntryOnTheInstalledLauncherAndUninstallingTakesItAllAway(string homeName)
    {
        using var dir = new TempDir("talvane-install-");
        var home = Path.Combine(dir, homeName);
        var folder = MakePackage(Path.Combine(dir, "unpacked folder"));
        // The user's settings exist before the install so that the last assertion can show that
        // uninstalling spares them.
        Directory.CreateDirectory(Path.Combine(home, ".config", "talvane"));
        File.WriteAllText(Path.Combine(home, ".config", "talvane", "settings.json"), "{}");

        Assert.Equal(0, Sh(home, Path.Combine(folder, "install.sh")).Code);

        var installed = Path.Combine(home, ".local", "share", "talvane");
        var entry = File.ReadAllLines(Path.Combine(home, ".local", "share", "applications", "talvane.desktop"));
        // Single also fails the test when the entry has no Exec line or more than one.
        Assert.Equal(Path.Combine(installed, "talvane"), DesktopExec(entry.Single(l => l.StartsWith("Exec="))));
        Assert.True(File.Exists(entry.Single(l => l.StartsWith("Icon="))["Icon=".Length..]));
        var link = Path.Combine(home, ".local", "bin", "talvane");
        // LinkTarget is the path stored in the link, not resolved, so the link itself has to name
        // the installed launcher in full.
        Assert.Equal(Path.Combine(installed, "talvane"), new FileInfo(link).LinkTarget);
        // Through the link the launcher still finds its own folder, and hands the arguments on whole.
        var run = Sh(home, link, "--data-dir", "a b");
        // The app prints a bar after each argument, so an argument split on its space would give
        // "--data-dir|a|b|" instead.
        Assert.Equal((0, "app: --data-dir|a b|"), (run.Code, run.Out.Trim()));

        // The script runs from inside the folder it has to remove.
        Assert.Equal(0, Sh(home, Path.Combine(installed, "install.sh"), "--uninstall").Code);
        Assert.False(Directory.Exists(installed));
        Assert.False(File.Exists(Path.Combine(home, ".local", "share", "applications", "talvane.desktop")));
        // File.Exists follows links and is false for a dangling one, so LinkTarget is what catches
        // a link left pointing at the removed launcher.
        Assert.False(File.Exists(link) || Directory.Exists(link) || new FileInfo(link).LinkTarget != null);
        Assert.True(File.Exists(Path.Combine(home, ".config", "talvane", "settings.json")));
    }

    [Fact]
    public void InstallingAgainReplacesTheOldCopyWholeAndUninstallLeavesAnotherTalvaneCommandAlone()
    {
        using var dir = new TempDir("talvane-install-");
        var home = Path.Combine(dir, "home");
        var installed = Path.Combine(home, ".local", "share", "talvane");
        Assert.Equal(0, Sh(home, Path.Combine(MakePackage(Path.Combine(dir, "old")), "install.sh")).Code);
        // Only the first install has this file; copying the new version over the old one without
        // clearing it would leave it behind.
        File.WriteAllText(Path.Combine(installed, "app", "left-over.dll"), "old");

        Assert.Equal(0, Sh(home, Path.Combine(MakePackage(Path.Combine(dir, "new")), "install.sh")).Code);
        Assert.False(File.Exists(Path.Combine(installed, "app", "left-over.dll")));
        Assert.True(File.Exists(Path.Combine(installed, "app", "Talvane")));

        var link = Path.Combine(home, ".local", "bin", "talvane");
        // The link has to go first, because writing through it would overwrite the installed
        // launcher instead of putting a foreign file in its place.
        File.Delete(link);
        File.WriteAllText(link, "someone else's");
        Assert.Equal(0, Sh(home, Path.Combine(installed, "install.sh"), "--uninstall").Code);
        Assert.Equal("someone else's", File.ReadAllText(link));
        Assert.False(Directory.Exists(installed));
    }

    [Fact]
    public void InstallFromAFolderWithoutTheAppFailsAndSaysWhy()
    {
        using var dir = new TempDir("talvane-install-");
        var folder = MakePackage(Path.Combine(dir, "pkg"));
        File.Delete(Path.Combine(folder, "app", "Talvane"));

        // This home folder is never created here; the script only gets its path.
        var run = Sh(Path.Combine(dir, "home"), Path.Combine(folder, "install.sh"));

        Assert.Equal(1, run.Code);
        Assert.Contains("app/Talvane is missing", run.Err);
        Assert.False(Directory.Exists(Path.Combine(dir, "home", ".local", "share", "talvane")));
    }

    /// <summary>The folder as tools/package lays it out, with a program that prints its arguments in the app's place.</summary>
    private static string MakePackage(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "app"));
        Directory.CreateDirectory(Path.Combine(folder, "icons"));
        // File.Copy throws when the target exists, so every call needs a fresh folder.
        foreach (var f in new[] { "talvane", "install.sh", "talvane.desktop" })
            File.Copy(Path.Combine(Packaging, f), Path.Combine(folder, f));
        File.Copy(Path.Combine(RepoPaths.Resources, "AppIcon", "talvane-256.png"), Path.Combine(folder, "icons", "talvane-256.png"));
        var app = Path.Combine(folder, "app", "Talvane");
        // The shell's printf repeats its format for each argument, which makes the borders between
        // arguments visible in the output.
        File.WriteAllText(app, "#!/bin/sh\nprintf 'app: '\nprintf '%s|' \"$@\"\necho\n");
        // The mode is 755. A file written as text has no execute bit, and without one Sh could not
        // start it.
        foreach (var f in new[] { app, Path.Combine(folder, "talvane"), Path.Combine(folder, "install.sh") })
            File.SetUnixFileMode(f, (UnixFileMode)0b111_101_101);
        return folder;
    }

    /// <summary>The program of a desktop entry's Exec line, quoted as desktop entries quote it.</summary>
    private static string DesktopExec(string line)
    {
        // Undoes the escapes in the reverse order of writing. A dollar sign stands in the file as
        // two backslashes and a dollar; the first pass turns the pair into one backslash, and the
        // second drops that and keeps the dollar.
        var value = new StringBuilder();
        var v = line["Exec=".Length..];
        // The string's own escapes first, then the quoting, then the field codes.
        for (var i = 0; i < v.Length; i++) value.Append(v[i] == '\\' && i + 1 < v.Length && v[i + 1] == '\\' ? v[++i] : v[i]);
        var quoted = value.ToString();
        // The value must be one quoted program and nothing else; an argument after the closing
        // quote fails here.
        Assert.True(quoted.Length >= 2 && quoted[0] == '"' && quoted[^1] == '"', "the program is quoted: " + quoted);
        var program = new StringBuilder();
        for (var i = 1; i < quoted.Length - 1; i++)
        {
            // A backslash makes the next character literal, and a percent sign must be doubled,
            // since a single one would start a field code.
            if (quoted[i] == '\\') program.Append(quoted[++i]);
            else if (quoted[i] == '%') { Assert.Equal('%', quoted[++i]); program.Append('%'); }
            else
            {
                // These characters have to be escaped inside the quotes, so meeting one bare means
                // the entry was written wrongly.
                Assert.DoesNotContain(quoted[i], "\"`$");
                program.Append(quoted[i]);
            }
        }
        return program.ToString();
    }

    /// <summary>
    /// Starts the program directly, with no shell in between, and returns its exit code and both
    /// outputs. A failing exit code is left for the caller to judge; only running past 30 seconds
    /// fails here.
    /// </summary>
    private static (int Code, string Out, string Err) Sh(string home, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        // Nothing from the tester's own environment, such as XDG_DATA_HOME, may steer the script
        // out of the temporary home.
        start.Environment.Clear();
        start.Environment["HOME"] = home;
        start.Environment["PATH"] = "/usr/bin:/bin";
        using var p = Process.Start(start)!;
        // Both streams are read while the program runs. If one were left until after the exit, a
        // full pipe could block the program and it would never finish.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), program + " did not finish");
        return (p.ExitCode, output.Result, error.Result);
    }
}
