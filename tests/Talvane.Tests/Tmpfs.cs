using System.Diagnostics;

namespace Talvane.Tests;

/// <summary>
/// A small tmpfs mounted in a temporary folder, for full and read-only disks. Mounting needs root;
/// tests that need one use <see cref="TmpfsFactAttribute"/>, which skips them, saying why, where the machine refuses.
/// </summary>
public sealed class Tmpfs : IDisposable
{
    private static readonly Lazy<string?> refusal = new(Probe);

    public Tmpfs(string options)
    {
        Dir = Directory.CreateTempSubdirectory("talvane-tmpfs").FullName;
        if (Mount("-t", "tmpfs", "-o", options, "tmpfs", Dir) is { } problem)
        {
            Directory.Delete(Dir);
            throw new InvalidOperationException($"cannot mount a tmpfs with {options}: {problem}");
        }
    }

    public string Dir { get; }

    /// <summary>Why tmpfs mounts do not work here; null where they do.</summary>
    public static string? Refusal => refusal.Value;

    /// <summary>Writes a file of zeros until the disk is full.</summary>
    public void Fill()
    {
        using var f = new FileStream(Path.Combine(Dir, "filler"), FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try { while (true) f.Write(block); }
        catch (IOException) { }
    }

    /// <summary>Mounts it again read-only, with what it holds.</summary>
    public void MakeReadOnly()
    {
        if (Mount("-o", "remount,ro", Dir) is { } problem) throw new InvalidOperationException("cannot make the tmpfs read-only: " + problem);
    }

    public void Dispose()
    {
        Mount("umount", "-l", Dir);
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }

    private static string? Probe()
    {
        try
        {
            using var t = new Tmpfs("size=64k");
            return null;
        }
        catch (Exception ex) { return ex.Message; }
    }

    /// <summary>Runs mount (or, with "umount" first, umount); the error text when it fails.</summary>
    private static string? Mount(params string[] args)
    {
        var tool = args[0] == "umount" ? "umount" : "mount";
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args[0] == "umount" ? args[1..] : args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : err.Trim();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException) { return ex.Message; }
    }
}

/// <summary>A fact that needs tmpfs mounts; skipped, with the machine's reason, where they are refused.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (Tmpfs.Refusal is { } why) Skip = "this machine refuses tmpfs mounts: " + why;
    }
}

/// <summary>A theory that needs tmpfs mounts; skipped, with the machine's reason, where they are refused.</summary>
public sealed class TmpfsTheoryAttribute : TheoryAttribute
{
    public TmpfsTheoryAttribute()
    {
        if (Tmpfs.Refusal is { } why) Skip = "this machine refuses tmpfs mounts: " + why;
    }
}
