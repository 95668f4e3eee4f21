/*
 * Checks that AppPaths.UserDir reads the pictures folder from .config/user-dirs.dirs under the
 * given home and returns it as a full path. It returns null when the entry is missing or names the
 * home folder itself, which leaves the choice of a default to the caller. The answer must not
 * depend on askProgram.
 */
namespace Talvane.Tests.Platform;

public class AppPathsTests
{
    [Theory]
    [InlineData(true, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "Bilder")]
    [InlineData(false, "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "Bilder")]
    // Set to the home folder itself, or not set at all: the usual folder under home is taken.
    [InlineData(true, "XDG_PICTURES_DIR=\"$HOME/\"", null)]
    [InlineData(false, "XDG_PICTURES_DIR=\"$HOME/\"", null)]
    [InlineData(true, null, null)]
    [InlineData(false, "XDG_VIDEOS_DIR=\"$HOME/Filme\"", null)]
    public void The_pictures_folder_is_the_one_the_desktop_names(bool askProgram, string? settings, string? expected)
    {
        using var home = new TempDir("talvane-home");
        if (settings != null)
        {
            Directory.CreateDirectory(Path.Combine(home, ".config"));
            File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "# written by a test\n" + settings + "\n");
        }

        var dir = AppPaths.UserDir("PICTURES", home, isolated: true, askProgram: askProgram);

        Assert.Equal(expected == null ? null : Path.Combine(home, expected), dir);
    }
}
