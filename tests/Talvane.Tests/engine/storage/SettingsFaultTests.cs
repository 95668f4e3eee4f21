/*
 * Puts the settings store in front of damaged files, wrong value kinds, unwritable disks and
 * sudden kills, and checks that as little as possible is lost. Most tests write a raw file, open a
 * SettingsStore on it, and then compare its values, its log lines and the file it writes back. A
 * bad value costs only itself, and a failed write leaves the old file whole and the new values in
 * memory. The last test runs a child process that is killed while writing.
 */
using System.Diagnostics;
using Tern;

namespace Talvane.Tests.Engine.Storage;

public class SettingsFaultTests : IDisposable
{
    private readonly TempDir dir = new("talvane-settings-");
    /// <summary>
    /// This property hides System.IO.File inside the class, which is why the file calls are written
    /// with their full name.
    /// </summary>
    private string File => Path.Combine(dir, "settings.json");

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData("\"five\"", "holds \"five\", not a whole number")]
    [InlineData("null", "holds null, not a whole number")]
    [InlineData("[1,2]", "holds [1,2], not a whole number")]
    [InlineData("{\"a\":1}", "holds {\"a\":1}, not a whole number")]
    [InlineData("1e400", "holds 1e400, not a whole number")]
    [InlineData("99999999999", "holds 99999999999, not a whole number")]
    [InlineData("true", "holds true, not a whole number")]
    public void A_number_of_the_wrong_kind_gives_its_default_alone_and_says_what_was_dropped(string bad, string said)
    {
        System.IO.File.WriteAllText(File, $"{{\"SelectedGun\":{bad},\"SelectedGunName\":\"SVD\",\"does_user_rating_done\":1}}");
        var log = new HostLog(console: false);
        var s = new SettingsStore(File, log);

        Assert.Equal(0, s.GetInt("SelectedGun"));
        // Read a second time on purpose: the single log line expected below shows that the problem
        // is reported once, not on each read.
        Assert.Equal(0, s.GetInt("SelectedGun"));
        Assert.Equal("SVD", s.GetString("SelectedGunName"));
        Assert.Equal(1, s.GetInt("does_user_rating_done"));
        // The closing quote in the filter keeps lines about SelectedGunName from matching.
        var line = Assert.Single(log.Recent, l => l.Contains("SelectedGun\""));
        Assert.Contains(said, line);
        Assert.Contains("0 is used instead", line);
        Assert.Contains("SelectedGun", s.ReadProblem);
        // Nothing was kept aside: the file was readable, only one value was not.
        Assert.False(System.IO.File.Exists(File + ".bad"));

        s.SetInt("SelectedGun", 3);
        // The new number takes the place of the bad value, and the other keys keep their values
        // and their order.
        Assert.Equal("{\"SelectedGun\":3,\"SelectedGunName\":\"SVD\",\"does_user_rating_done\":1}", System.IO.File.ReadAllText(File));
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData(" 7 ", 7)]
    [InlineData("-2", -2)]
    [InlineData("4.0", 4)]
    public void A_number_kept_as_text_or_with_a_point_is_still_read(string json, int expected)
    {
        // Values with a point go in as bare JSON numbers and the others as quoted text, so 4.0
        // tests a number with a fraction part and " 7 " a text with spaces around it.
        System.IO.File.WriteAllText(File, $"{{\"SelectedGun\":{(json.Contains('.') ? json : "\"" + json + "\"")}}}");
        var log = new HostLog(console: false);
        Assert.Equal(expected, new SettingsStore(File, log).GetInt("SelectedGun"));
        Assert.DoesNotContain(log.Recent, l => l.Contains("settings:"));
    }

    [Theory]
    [InlineData("5", "holds 5, not a text")]
    [InlineData("null", "holds null, not a text")]
    [InlineData("[\"M24\"]", "holds [\"M24\"], not a text")]
    public void A_text_of_the_wrong_kind_gives_its_default_and_the_other_values_stay(string bad, string said)
    {
        System.IO.File.WriteAllText(File, $"{{\"SelectedGun\":4,\"SelectedGunName\":{bad}}}");
        var log = new HostLog(console: false);
        var s = new SettingsStore(File, log);

        // The default here is the one the caller passes, not an empty text.
        Assert.Equal("AWP", s.GetString("SelectedGunName", "AWP"));
        Assert.Equal(4, s.GetInt("SelectedGun"));
        Assert.Contains(said, Assert.Single(log.Recent, l => l.Contains("settings:")));
    }

    [Fact]
    public void A_key_written_twice_keeps_its_last_value_and_the_others()
    {
        System.IO.File.WriteAllText(File, "{\"SelectedGun\":3,\"SelectedGunName\":\"M24\",\"SelectedGun\":4}");
        var log = new HostLog(console: false);
        var s = new SettingsStore(File, log);

        Assert.Equal((4, "M24"), (s.GetInt("SelectedGun"), s.GetString("SelectedGunName")));
        Assert.Contains("more than once", Assert.Single(log.Recent, l => l.Contains("settings:")));
        s.SetString("SelectedGunName", "SVD");
        // The next write also cleans up the double key: it appears once, in its first place, with
        // its last value.
        Assert.Equal("{\"SelectedGun\":4,\"SelectedGunName\":\"SVD\"}", System.IO.File.ReadAllText(File));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_left_alone_and_the_values_stay_in_memory()
    {
        // Creating "inside" also makes a folder at the settings path itself, so the store can
        // neither read nor replace a file there.
        Directory.CreateDirectory(Path.Combine(File, "inside"));
        var log = new HostLog(console: false);
        var s = new SettingsStore(File, log);
        var failures = new List<string>();
        s.WriteFailed += failures.Add;

        s.SetInt("SelectedGun", 9);

        Assert.Equal(9, s.GetInt("SelectedGun"));
        Assert.Single(failures);
        Assert.True(Directory.Exists(Path.Combine(File, "inside")));
        // Neither a temporary file nor a .bad copy may be left beside the folder.
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void The_reason_of_an_unreadable_file_is_kept_for_the_user()
    {
        // These bytes are not JSON, so the whole file is unreadable and is set aside under the
        // .bad name that the reason mentions.
        System.IO.File.WriteAllBytes(File, new byte[] { 0x8b, 0x00, 0xfe });
        var s = new SettingsStore(File, new HostLog(console: false));
        Assert.Contains("settings.json.bad", s.ReadProblem);
        // A file that does not exist yet is no problem to report.
        Assert.Null(new SettingsStore(Path.Combine(dir, "other.json")).ReadProblem);
    }

    [TmpfsTheory]
    [InlineData("read-only")]
    [InlineData("full")]
    public void A_file_that_cannot_be_written_keeps_the_old_file_whole_and_the_new_values_in_memory(string fault)
    {
        // A small file system of its own lets the test fill the disk or make it read-only without
        // touching the real one.
        using var disk = new Tmpfs("size=256k");
        var path = Path.Combine(disk.Dir, "settings.json");
        var old = "{\"SelectedGun\":2,\"SelectedGunName\":\"K98\"}";
        System.IO.File.WriteAllText(path, old);
        if (fault == "read-only") disk.MakeReadOnly();
        else disk.Fill();
        var log = new HostLog(console: false);
        var s = new SettingsStore(path, log);
        var failures = new List<string>();
        s.WriteFailed += failures.Add;

        // The name is 4 + 8192 = 8196 characters long, the length checked below.
        s.SetString("SelectedGunName", "MSR7" + new string('7', 8192));
        s.SetInt("SelectedGun", 8);

        Assert.Equal((8, 8196), (s.GetInt("SelectedGun"), s.GetString("SelectedGunName").Length));
        Assert.Equal(old, System.IO.File.ReadAllText(path));
        // On the full disk the filler file is expected beside the settings; anything else would be
        // a leftover of the failed writes.
        Assert.Equal(new[] { "settings.json" }.Concat(fault == "full" ? new[] { "filler" } : Array.Empty<string>()).Order(),
            Directory.GetFiles(disk.Dir).Select(Path.GetFileName).Order());
        // Two changes failed to be written, yet the listener and the log each hear of it once.
        Assert.Contains(fault == "full" ? "No space left" : "Read-only", Assert.Single(failures));
        Assert.Single(log.Recent, l => l.Contains("cannot write settings"));

        if (fault == "full")
        {
            // Room again: the next change writes everything kept in memory.
            System.IO.File.Delete(Path.Combine(disk.Dir, "filler"));
            s.SetInt("does_user_rating_done", 1);
            var back = new SettingsStore(path);
            Assert.Equal((8, 8196, 1), (back.GetInt("SelectedGun"), back.GetString("SelectedGunName").Length, back.GetInt("does_user_rating_done")));
        }
    }

    [Fact]
    public void Killed_at_random_moments_while_writing_the_file_is_always_one_whole_write()
    {
        const int kills = 100;
        // A fixed seed repeats the same delays in each run, though where a kill lands still
        // depends on the machine.
        var random = new Random(14);
        var child = Path.Combine(AppContext.BaseDirectory, "Talvane.Tests.dll");
        var last = 0;
        var killedMidWrite = 0;
        for (var round = 0; round < kills; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { child, SettingsWriterChild.Command, File }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Blocks until the child says it is writing, so the delay of 0 to 19 ms is not spent
            // on the start of the runtime.
            Assert.Equal("writing", p.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(0, 20));
            p.Kill();
            p.WaitForExit();

            var text = System.IO.File.ReadAllText(File);
            // Takes the number after the first colon, so a file that begins {"Counter":12, gives
            // 12. The whole text is then compared with what the child writes for that number,
            // which catches a cut or mixed file.
            var n = int.Parse(text.Split(',')[0].Split(':')[1]);
            Assert.True(text == SettingsWriterChild.FileFor(n), $"round {round}: the file is not one whole write ({text.Length} characters)");
            // An equal number is allowed, since a kill may come before the child finishes a new
            // write.
            Assert.True(n >= last, $"round {round}: the file went back from {last} to {n}");
            last = n;
            // A .tmp file left behind means the kill came after the temporary file was made and
            // before it took the place of the settings.
            if (Directory.GetFiles(dir, "*.tmp").Length > 0) killedMidWrite++;
        }

        // Most kills landed inside a write, and what they left beside the file goes at the next start.
        Assert.True(killedMidWrite >= kills / 4, $"only {killedMidWrite} kills landed inside a write");
        // Opening the store also clears the leftovers, so this has to come before the folder is
        // listed.
        Assert.Equal(last, new SettingsStore(File).GetInt("Counter"));
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir).Select(Path.GetFileName));
    }
}
