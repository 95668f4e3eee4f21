/*
 * Tests the way an address leaves the app for the system's browser. ToWebAddress turns the text
 * into a web address or null, Launch starts an opener program with it, and open joins the two and
 * logs the address when no opener is found. The opener lookup is a static delegate that a test can
 * swap, hence the Statics collection.
 */
namespace Talvane.Tests.Platform;

[Collection(TestScenes.Statics)]
public class SystemOpenerTests
{
    [Theory]
    [InlineData("market://details?id=com.talvanegames.talvane", "https://play.google.com/store/apps/details?id=com.talvanegames.talvane")]
    [InlineData("market://details?id=com.a.b&referrer=x", "https://play.google.com/store/apps/details?id=com.a.b")]
    [InlineData("market://details?id=a b", "https://play.google.com/store/apps/details?id=a%20b")]
    [InlineData("https://play.google.com/store/apps/dev?id=talvanegames", "https://play.google.com/store/apps/dev?id=talvanegames")]
    [InlineData("HTTP://Example.com", "http://example.com/")]
    [InlineData("market://details?id=", null)]
    [InlineData("market://search?q=sniper", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("--help", null)]
    [InlineData("/usr/bin/xterm", null)]
    [InlineData("", null)]
    public void Only_web_and_store_addresses_are_handed_over(string address, string? expected) =>
        Assert.Equal(expected, SystemOpener.ToWebAddress(address));

    [Fact]
    public void The_opener_gets_the_address_as_one_argument_without_a_shell()
    {
        // The stand-in opener is a POSIX shell script.
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempDir("opener");
        string dir = temp;
        var outFile = Path.Combine(dir, "args");
        var script = Path.Combine(dir, "fake-open");
        // The script writes its argument count and then its first argument, each on a line. An
        // address split at the space would give a count above 1.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{outFile}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The space, semicolon, ampersand, pipe, dollar and backticks all mean something to a
        // shell, so the text arrives unchanged only if no shell reads it.
        const string address = "https://example.com/?q=a b;touch pwned&x=$(id)|`id`";

        // Waiting for the script to end makes sure its output file is complete before it is read.
        Assert.True(SystemOpener.Launch(script, address, wait: true));
        Assert.Equal(new[] { "1", address }, File.ReadAllLines(outFile));
        Assert.False(File.Exists(Path.Combine(dir, "pwned")));
    }

    [Fact]
    public void Without_an_opener_the_address_is_logged_and_the_app_goes_on()
    {
        var t = TestScenes.Create();
        var find = SystemOpener.findOpener;
        SystemOpener.Replacement = null;
        SystemOpener.findOpener = () => null;
        try
        {
            SystemOpener.open("market://details?id=com.talvanegames.talvane");
            SystemOpener.open("file:///etc/passwd");
        }
        finally { SystemOpener.findOpener = find; }
        Assert.Contains(t.Host.Log.Recent, l => l.Contains("https://play.google.com/store/apps/details?id=com.talvanegames.talvane"));
        Assert.Contains(t.Host.Log.Recent, l => l.Contains("not opened") && l.Contains("file:///etc/passwd"));
    }
}
