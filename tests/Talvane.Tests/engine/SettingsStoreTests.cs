/*
 * Checks a settings store that keeps values in a flat JSON file. Every test gets a fresh temporary
 * folder, removed afterwards, and mostly judges the store from outside, by opening a second store
 * on the same path or by reading the raw files. The tests cover replacing the file as a whole,
 * putting unreadable files aside, falling back to memory when writing fails, and grouping changes
 * into one write.
 */
using Tern;

namespace Talvane.Tests.Engine;

public class SettingsStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("settings").FullName;
    /// <summary>
    /// This name hides the static File class inside the test class, which is why file calls below
    /// are written out as System.IO.File.
    /// </summary>
    private string File => Path.Combine(dir, "settings.json");

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void ValuesSurviveANewStoreAndTheFileIsAFlatObject()
    {
        var a = new SettingsStore(File);
        a.SetInt("SelectedGun", 5);
        a.SetString("SelectedGunName", "M24");
        a.SetInt("SelectedGun", 6);
        // No save call comes first: a setter has already written its value by the time it returns.
        var b = new SettingsStore(File);
        Assert.Equal(6, b.GetInt("SelectedGun"));
        Assert.Equal("M24", b.GetString("SelectedGunName", "AWP"));
        Assert.Equal(7, b.GetInt("absent", 7));
        // The stored value is a number, so asking for it as a string gives the fallback and not
        // "6".
        Assert.Equal("x", b.GetString("SelectedGun", "x"));
        Assert.Equal("{\"SelectedGun\":6,\"SelectedGunName\":\"M24\"}", System.IO.File.ReadAllText(File));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void AReaderOfTheOldFileReadsItWholeWhileANewOneIsWritten()
    {
        var a = new SettingsStore(File);
        a.SetString("SelectedGunName", "AWP");
        // Kept to compare with what the open reader sees once the file has been replaced.
        var old = System.IO.File.ReadAllBytes(File);
        // A reader that opened the file before the write: a rename leaves it on the old file, whole.
        using (var reader = new FileStream(File, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            // Much longer than the old value, so a write made in place would show up in the
            // reader.
            a.SetString("SelectedGunName", new string('M', 4096));
            var seen = new byte[old.Length + 8192];
            // The buffer is larger than the old contents by 8192 bytes, so extra data would be
            // caught. Reaching the end early is expected, hence no exception for it.
            var n = reader.ReadAtLeast(seen, seen.Length, throwOnEndOfStream: false);
            Assert.Equal(old, seen[..n]);
        }
        Assert.Equal(4096, new SettingsStore(File).GetString("SelectedGunName").Length);
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(dir).Select(System.IO.Path.GetFileName));
    }

    /// <summary>
    /// Being valid JSON is not enough: [1] parses but is not an object, and is treated like the
    /// object that is cut off in the middle of a name.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xff, 0x00, 0x13, 0x37, 0xc3, 0x28 })]
    [InlineData(new byte[] { (byte)'[', (byte)'1', (byte)']' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'a' })]
    public void AnUnreadableFileGivesDefaultsAndIsKeptAside(byte[] content)
    {
        System.IO.File.WriteAllBytes(File, content);
        var log = new HostLog(console: false);
        var s = new SettingsStore(File, log);
        Assert.Equal(0, s.GetInt("SelectedGun"));
        Assert.Equal(content, System.IO.File.ReadAllBytes(File + ".bad"));
        Assert.Single(log.Recent, l => l.Contains("settings.json.bad"));
        // The bad file must not block the path: the store can still write a new file there.
        s.SetInt("SelectedGun", 2);
        Assert.Equal(2, new SettingsStore(File).GetInt("SelectedGun"));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenKeepsValuesInMemoryAndSaysSoOnce()
    {
        // An ordinary file stands where the folder should be, so creating the settings file fails
        // whatever rights the user has.
        var blocker = Path.Combine(dir, "not-a-folder");
        System.IO.File.WriteAllText(blocker, "");
        var log = new HostLog(console: false);
        var s = new SettingsStore(Path.Combine(blocker, "settings.json"), log);
        s.SetInt("SelectedGun", 4);
        s.SetString("SelectedGunName", "MK12");
        Assert.Equal((4, "MK12"), (s.GetInt("SelectedGun"), s.GetString("SelectedGunName")));
        // Both setters failed to write, yet only one message is logged.
        Assert.Single(log.Recent, l => l.Contains("cannot write settings"));
    }

    [Fact]
    public void ABatchIsOneWriteSoEveryFileOnDiskHasItsValuesTogether()
    {
        var s = new SettingsStore(File);
        s.SetInt("SelectedGun", 1);
        s.SetString("SelectedGunName", "K98");
        var seen = new List<string>();
        // Reads the file from inside the event, so the new contents must already be in place when
        // it is raised. The list gets one entry per write.
        s.Saved += () => seen.Add(System.IO.File.ReadAllText(File));
        using (s.Batch())
        {
            s.SetInt("SelectedGun", 7);
            s.SetString("SelectedGunName", "SVD");
            // Neither setter writes while the batch is open; the write comes when it is disposed.
            Assert.Empty(seen);
        }
        Assert.Equal(new[] { "{\"SelectedGun\":7,\"SelectedGunName\":\"SVD\"}" }, seen);
        // A batch that changes nothing writes nothing.
        using (s.Batch()) { }
        Assert.Single(seen);
    }

    [Fact]
    public void EachUnreadableFileIsKeptAsideUpToTen()
    {
        var log = new HostLog(console: false);
        // Twelve bad files for ten places: 0 to 9 fill them, then 10 and 11 take over places 0 and
        // 1, which hold the oldest.
        for (var i = 0; i < 12; i++)
        {
            System.IO.File.WriteAllText(File, "garbage " + i);
            // Constructing the store is enough to read the file and move it aside, so the object
            // itself is not kept.
            new SettingsStore(File, log);
        }
        string Kept(int n) => System.IO.File.ReadAllText(Path.Combine(dir, n == 0 ? "settings.json.bad" : $"settings.json.{n}.bad"));
        Assert.Equal(10, Directory.GetFiles(dir, "*.bad").Length);
        // The first ten are kept as they came; later ones replace the oldest.
        Assert.Equal("garbage 10", Kept(0));
        Assert.Equal("garbage 11", Kept(1));
        for (var n = 2; n < 10; n++) Assert.Equal("garbage " + n, Kept(n));
        // Bad files are moved and not copied, and with no value set nothing has written a new one.
        Assert.False(System.IO.File.Exists(File));
    }
}
