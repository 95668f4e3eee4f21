/*
 * Checks that a write either replaces the whole target file or leaves what was there, with no
 * temporary file behind in either case. Each test gets its own folder, deleted afterwards.
 */
using Tern;

namespace Talvane.Tests.Engine.Storage;

public class AtomicFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("atomic").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void AWriteReplacesTheWholeFileAndLeavesNothingBeside()
    {
        var path = Path.Combine(dir, "sub", "a.bin");
        // The folder "sub" does not exist yet, so the write has to create it.
        AtomicFile.Write(path, new byte[] { 1, 2, 3, 4, 5 });
        // Shorter than the first write, so leftover old bytes would show.
        AtomicFile.Write(path, new byte[] { 9 });
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.Combine(dir, "sub")));
    }

    [Fact]
    public void AFailedRenameKeepsWhatWasThereAndRemovesItsTemporaryFile()
    {
        // A folder in the way makes the final rename fail after the temporary file is written.
        var path = Path.Combine(dir, "taken");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");
        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(path, new byte[] { 1 }));
        // GetFiles lists files and not folders, so "taken" itself does not count.
        Assert.Empty(Directory.GetFiles(dir));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
    }
}
