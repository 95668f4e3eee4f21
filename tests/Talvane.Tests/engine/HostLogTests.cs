/*
 * Checks that a log whose file cannot be opened or written goes on keeping lines in memory and
 * reports the problem. One test uses a path that cannot exist, the other a tiny disk that is
 * filled up midway.
 */
using Tern;

namespace Talvane.Tests.Engine;

public sealed class HostLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("talvane-log").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void ALogFileThatCannotBeOpenedLeavesTheConsoleAndSaysWhy()
    {
        // An ordinary file stands where the path needs a directory, so the log's folder cannot be
        // created.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "sub", "talvane.log");

        using var log = new HostLog(path, console: false);
        log.Info("still here");

        Assert.Contains(path, log.FileProblem);
        Assert.Equal(new[] { "still here" }, log.Recent);
    }

    [TmpfsFact]
    public void ADiskThatFillsUpGivesUpTheFileOnceAndTheLinesGoOn()
    {
        using var disk = new Tmpfs("size=64k");
        var path = Path.Combine(disk.Dir, "talvane.log");
        using var log = new HostLog(path, console: false);
        var failures = new List<string>();
        log.FileFailed += failures.Add;
        log.Info("first");
        Assert.Null(log.FileProblem);

        disk.Fill();
        for (var i = 0; i < 200; i++) log.Info(new string('x', 100) + i);

        // Many of the 200 lines meet the full disk, but the event must be raised a single time.
        var failure = Assert.Single(failures);
        Assert.Contains(path, failure);
        Assert.Equal(failure, log.FileProblem);
        Assert.Equal("x" + new string('x', 99) + "199", log.Recent[^1]);
        // What reached the file is whole lines only, the first one first.
        var kept = File.ReadAllText(path);
        // The message follows a 24-character prefix: two fields, each ended by a space, as in the
        // pattern below.
        Assert.Equal("first", kept[24..].Split('\n')[0]);
        Assert.EndsWith("\n", kept);
        Assert.All(kept.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1), l => Assert.Matches(@"^\S+ \S+ x{100}\d+$", l));
    }
}
