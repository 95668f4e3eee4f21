/*
 * Tests saving a photo to disk, from the choice of its name to the message shown when writing
 * fails. Most cases call the static Save with a folder and a wanted name, then compare the
 * folder's whole listing, so an overwritten photo or a leftover temporary file shows up. Two cases
 * stay off the disk and look at FileName and Scale alone. One case goes through a PhotoGallery
 * instance, which hands the write to a thread and holds the result back until the host runs a
 * frame.
 */
using Tern;

namespace Talvane.Tests.Platform;

public class PhotoGalleryTests
{
    [Theory]
    [InlineData("SniperPhoto2026-12-24-10:20:30", 1, "SniperPhoto2026-12-24-10:20:30.png")]
    [InlineData("SniperPhoto2026-12-24-10:20:30", 2, "SniperPhoto2026-12-24-10:20:30 (2).png")]
    [InlineData("A", 11, "A (11).png")]
    public void Names_count_up_from_the_second_copy(string name, int copy, string expected) =>
        Assert.Equal(expected, PhotoGallery.FileName(name, copy));

    private static Image Picture(byte shade)
    {
        // The buffer holds 64 * 36 * 3 = 6912 bytes. The repeat of 7 divides neither a pixel (3
        // bytes) nor a row (192 bytes), so swapped channels or shifted rows change the data and
        // fail the comparison.
        var image = new Image(64, 36, 3);
        for (var i = 0; i < image.Data.Length; i++) image.Data[i] = (byte)(shade + i % 7);
        return image;
    }

    [Fact]
    public void A_name_already_taken_keeps_its_file_and_the_new_photo_takes_the_next_number_with_its_pixels_intact()
    {
        using var dir = new TempDir("talvane-gallery");
        var taken = Path.Combine(dir, "Shot.png");
        File.WriteAllText(taken, "an earlier photo");
        // A folder holds the second name. A search that looked only at files would think "Shot
        // (2).png" free, so the save has to step on to 3.
        Directory.CreateDirectory(Path.Combine(dir, "Shot (2).png"));

        var picture = Picture(40);
        var path = PhotoGallery.Save(picture, dir, "Shot");

        Assert.Equal(Path.Combine(dir, "Shot (3).png"), path);
        Assert.Equal("an earlier photo", File.ReadAllText(taken));
        // PNG is lossless, so the bytes can be compared exactly once ToRgb has brought the loaded
        // picture to three channels.
        var back = ImageEncoder.Load(path).ToRgb();
        Assert.Equal(picture.Data, back.Data);
        // No temporary file is left behind.
        Assert.Equal(new[] { "Shot (2).png", "Shot (3).png", "Shot.png" }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Scaling_up_keeps_the_corners_and_blends_between_them(int channels)
    {
        // A 2x1 picture, black to white.
        var small = new Image(2, 1, channels);
        // Only the second pixel turns white: with 3 channels that is bytes 3 to 5, while bytes 0
        // to 2 stay 0.
        for (var k = 0; k < channels; k++) small.Data[channels + k] = 255;

        var big = PhotoGallery.Scale(small, 8, 3);

        Assert.Equal((8, 3, channels), (big.Width, big.Height, big.Channels));
        for (var y = 0; y < 3; y++)
        {
            Assert.Equal(0, big.Data[(y * 8) * channels]);
            Assert.Equal(255, big.Data[(y * 8 + 7) * channels]);
            // The first channel of the row must not fall from left to right. Column 4 must lie
            // strictly between the ends, since copying the nearest pixel would give 0 or 255
            // there.
            var row = Enumerable.Range(0, 8).Select(x => big.Data[(y * 8 + x) * channels]).ToArray();
            Assert.Equal(row.Order(), row);
            Assert.InRange(row[4], 100, 200);
        }
    }

    [Fact]
    public void A_drive_that_refuses_colons_gets_dashes_and_the_taken_names_still_count_up()
    {
        using var dir = new TempDir("talvane-gallery");
        File.WriteAllText(Path.Combine(dir, "Shot 10-20-30.png"), "an earlier photo");
        // As FAT and exFAT drives answer a name with ":".
        void Fat(string from, string to)
        {
            // Only the file name is tested, because the folder part may hold a colon of its own,
            // as in a Windows drive letter.
            if (Path.GetFileName(to).Contains(':')) throw new IOException("Invalid argument");
            // Without overwriting, a taken name also ends in an IOException. Save thus gets the
            // same exception type for a refused colon and for a taken name, and has to end at the
            // dashed name with the number 2.
            File.Move(from, to, overwrite: false);
        }

        var path = PhotoGallery.Save(Picture(20), dir, "Shot 10:20:30", Fat);

        Assert.Equal(Path.Combine(dir, "Shot 10-20-30 (2).png"), path);
        Assert.Equal("an earlier photo", File.ReadAllText(Path.Combine(dir, "Shot 10-20-30.png")));
        Assert.Equal(2, Directory.GetFileSystemEntries(dir).Length);
    }

    [Fact]
    public void A_save_written_on_another_thread_reports_on_the_main_thread_in_the_next_frame()
    {
        using var dir = new TempDir("talvane-gallery");
        using var host = HeadlessHost.Create();
        Thread? worker = null;
        // The third argument decides where the write runs. Keeping the thread in a variable lets
        // the test wait for it.
        var gallery = new PhotoGallery(host, Path.Combine(dir, "Pictures"), work => (worker = new Thread(() => work())).Start());
        GallerySaveResult? result = null;
        var thread = -1;
        gallery.saveImage(Picture(10), "Shot", r => { result = r; thread = Environment.CurrentManagedThreadId; });
        // After the join the write is over, so a result that is still null shows that the report
        // waits for a frame and is not merely late.
        worker!.Join();

        Assert.Null(result);
        host.RunFrames(1);
        Assert.NotNull(result);
        Assert.True(result!.success, result.errorMessage);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(File.Exists(result.path));
    }

    [TmpfsFact]
    public void A_full_disk_is_said_as_such_with_the_folder_and_leaves_no_file()
    {
        // The file system is 64 KB in all, and Fill uses it up with a file named "filler", the one
        // entry allowed to remain after the failed save.
        using var disk = new Tmpfs("size=64k");
        disk.Fill();
        var problem = Assert.ThrowsAny<IOException>(() => PhotoGallery.Save(Picture(90), disk.Dir, "Shot"));

        Assert.Equal($"The photo could not be saved: the disk is full ({disk.Dir}).", PhotoGallery.Describe(problem, disk.Dir));
        Assert.Equal(new[] { "filler" }, Directory.GetFileSystemEntries(disk.Dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_save_removes_the_old_half_files_of_a_killed_run_but_not_a_fresh_one()
    {
        using var dir = new TempDir("talvane-gallery");
        var old = Path.Combine(dir, ".photo-0123.tmp");
        var fresh = Path.Combine(dir, ".photo-4567.tmp");
        File.WriteAllText(old, "half a photo");
        // Age is taken from the last write time. An hour counts as abandoned, while the fresh file
        // could belong to a save still under way and has to stay.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(fresh, "a photo being written");

        var path = PhotoGallery.Save(Picture(30), dir, "Shot");

        Assert.Equal(new[] { ".photo-4567.tmp", "Shot.png" }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order());
        Assert.Equal(Path.Combine(dir, "Shot.png"), path);
    }
}
