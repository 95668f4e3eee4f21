/*
 * Checks the event log that AnalyticsSink writes as one JSON object a line. Track only queues an
 * event, so a test has to call Flush or Dispose before it reads the file. The cases cover
 * escaping, appending to an earlier run's file, closing with events still queued, and a path that
 * cannot be written.
 */
using System.Globalization;
using System.Text.Json;

namespace Talvane.Tests.Platform;

public sealed class AnalyticsSinkTests : IDisposable
{
    private readonly TempDir temp = new("analytics");

    public void Dispose() => temp.Dispose();

    private string TempFile() => Path.Combine(temp, "sub", "analytics.jsonl");

    [Fact]
    public void Each_event_is_one_json_line_with_its_name_and_utc_time()
    {
        var path = TempFile();
        // A second of slack on each side keeps the check from failing when the written time is
        // less precise than the clock.
        var before = DateTime.UtcNow.AddSeconds(-1);
        using var sink = new AnalyticsSink(path);
        // Quotes, an accent and a line break: a break written unescaped would split the last event
        // in two and give four lines instead of three.
        string[] names = { "gun_selected_AWP", "link_clicked_other \"co\" _ x", "effect_weather_Snöw\nline" };
        foreach (var n in names) sink.Track(n);
        Assert.True(sink.Flush());

        var lines = File.ReadAllLines(path);
        Assert.Equal(names.Length, lines.Length);
        for (var i = 0; i < names.Length; i++)
        {
            using var doc = JsonDocument.Parse(lines[i]);
            Assert.Equal(names[i], doc.RootElement.GetProperty("event").GetString());
            var text = doc.RootElement.GetProperty("time").GetString()!;
            Assert.EndsWith("Z", text);
            var time = DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, time.Kind);
            Assert.InRange(time, before, DateTime.UtcNow.AddSeconds(1));
        }
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("{\"event\":\"a\",\"time\":\"2024-01-01T00:00:00.000Z\"}\n", 2)]
    [InlineData("{\"event\":\"a\",\"time\":\"2024-01-01T00:00:00.000Z\"}\n{\"event\":\"cu", 3)] // a killed run's last write
    public void A_new_run_appends_whole_lines_after_what_is_there(string existing, int lineCount)
    {
        var path = TempFile();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, existing);
        // The block disposes the sink before the file is read back.
        using (var sink = new AnalyticsSink(path))
        {
            sink.Track("next");
            Assert.True(sink.Flush());
        }
        // Earlier bytes stay as they are, even a torn last line. The sink ends that line first, so
        // the third case counts one whole line, the torn one and the new one.
        Assert.StartsWith(existing, File.ReadAllText(path));
        var lines = File.ReadAllLines(path);
        Assert.Equal(lineCount, lines.Length);
        using var doc = JsonDocument.Parse(lines[^1]);
        Assert.Equal("next", doc.RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void Closing_writes_what_is_still_queued_and_later_events_are_ignored()
    {
        var path = TempFile();
        var sink = new AnalyticsSink(path);
        for (var i = 0; i < 500; i++) sink.Track("e" + i);
        sink.Dispose();
        // Tracking after Dispose must neither throw nor reach the file, so the count stays at 500.
        sink.Track("after");
        Assert.Equal(500, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void A_disk_that_fails_never_throws_to_the_caller_and_is_reported_once()
    {
        // A regular file where the folder should be: no one, not even root, can write below it.
        var blocker = Path.Combine(temp, "file");
        File.WriteAllText(blocker, "");
        var log = new Tern.HostLog(console: false);
        using var sink = new AnalyticsSink(Path.Combine(blocker, "analytics.jsonl"), log);
        sink.Track("first");
        // Flush answers true although nothing could be written: it tells that the queue was worked
        // off, not that the events are on disk.
        Assert.True(sink.Flush());
        sink.Track("second");
        Assert.True(sink.Flush());
        Assert.Single(log.Recent, l => l.Contains("cannot write"));
        Assert.False(File.Exists(Path.Combine(blocker, "analytics.jsonl")));
    }
}
