/*
 * Drives PhotoController on the headless host of PhotoRun and checks what a photo leaves behind:
 * files, events, hints, and the state of the HUD and the thumbnail. A photo takes two frames here:
 * the first hides the HUD and captures the picture, the second brings the result of the save.
 * PhotoRun.Tap runs both frames, so a test that looks between them taps through Host.Injected or
 * calls takePicture, then steps one frame at a time. The tests of failing saves share
 * AssertFailedSave, which takes the photo itself before checking.
 */
using System.Security.Cryptography;
using Tern;

namespace Talvane.Tests.Photo;

/// <summary>
/// PhotoRun swaps process-wide statics, and xUnit runs the tests of one collection one after
/// another, so two runs cannot overwrite each other's paths, sink or host.
/// </summary>
[Collection(TestScenes.Statics)]
public class PhotoControllerTests
{
    private static readonly DateTime Noon = new(2026, 12, 24, 12, 30, 5);

    [Fact]
    public void A_photo_hides_the_hud_for_its_frame_is_saved_at_the_window_size_and_the_thumbnail_slides_in()
    {
        using var run = PhotoRun.Create(width: 960, height: 540);
        run.Photos.now = () => Noon;
        // The tap is injected directly because run.Tap would run two frames and step past the
        // state checked next.
        run.Host.Injected.Tap(run.ScreenOf(PhotoUiBuilder.TakePhotoButton));
        run.Host.RunFrames(1);

        // The frame of the touch: captured, saving, HUD hidden.
        Assert.False(run.Hud.ActiveSelf);
        Assert.True(run.Photos.isProcessing);
        Assert.Equal("SniperPhoto2026-12-24-12:30:05", PhotoController.currentImageName);
        var texture = Registry.lastScreenshotTexture;
        Assert.NotNull(texture);
        Assert.Same(texture, run.Thumbnail.rendererMaterial!.MainTexture);
        Assert.Equal((960, 540, 3), (texture!.Width, texture.Height, texture.Pixels.Channels));

        run.Host.RunFrames(1);
        Assert.True(run.Hud.ActiveSelf);
        Assert.False(run.Photos.isProcessing);
        Assert.True(run.Thumbnail.GameObject.ActiveSelf);
        Assert.True(run.Thumbnail.showing);
        Assert.Contains("hint: " + PhotoController.GalleryHint, run.Lines);
        Assert.Equal(new[] { "SniperPhoto2026-12-24-12:30:05.png" }, run.PhotoFiles());
        var saved = ImageEncoder.Load(Path.Combine(run.Pictures, run.PhotoFiles()[0]));
        Assert.Equal((960, 540), (saved.Width, saved.Height));
        // The centre of a 960 by 540 picture. Frame and window have the same size here, so the
        // saved pixel must equal the captured one exactly.
        Assert.Equal(texture.Pixels.GetPixel(480, 270), saved.GetPixel(480, 270));
        Assert.Equal(new[] { "photo_takephoto" }, run.Events);
    }

    [Fact]
    public void A_frame_drawn_smaller_than_the_window_is_saved_at_the_window_size()
    {
        using var run = PhotoRun.Create(width: 800, height: 450);
        // Half scale draws 400 by 225 for an 800 by 450 window. The texture keeps the drawn size,
        // and only the saved file is brought up to the window's size.
        run.Host.NullRender.ResolutionScale = 0.5f;
        run.Tap(PhotoUiBuilder.TakePhotoButton);

        Assert.Equal((400, 225), (Registry.lastScreenshotTexture!.Width, Registry.lastScreenshotTexture.Height));
        var saved = ImageEncoder.Load(Path.Combine(run.Pictures, Assert.Single(run.PhotoFiles())));
        Assert.Equal((800, 450), (saved.Width, saved.Height));
    }

    [Fact]
    public void A_second_request_before_the_save_has_answered_sends_nothing_and_captures_nothing()
    {
        using var run = PhotoRun.Create();
        run.Photos.takePicture();
        var first = PhotoController.currentImageName;
        run.Host.RunFrames(1);
        var pixels = Registry.lastScreenshotTexture?.Pixels;
        Assert.True(run.Photos.isProcessing);

        // The first photo has been captured but its result has not arrived, so this call must be
        // dropped, not queued. The three frames that follow would be enough for a second photo to
        // be captured and saved.
        run.Photos.takePicture();
        run.Host.RunFrames(3);

        Assert.Equal(new[] { "photo_takephoto" }, run.Events);
        Assert.Same(pixels, Registry.lastScreenshotTexture?.Pixels);
        Assert.Single(run.PhotoFiles());
        Assert.Equal("", first);
    }

    [Fact]
    public void Every_entry_of_the_hidden_list_is_shown_after_the_photo_and_missing_ones_are_skipped()
    {
        using var run = PhotoRun.Create();
        var hiddenBefore = run.Scene.CreateObject("HiddenBefore");
        hiddenBefore.SetActive(false);
        var destroyed = run.Scene.CreateObject("Destroyed");
        // The frame after Destroy lets the removal go through, so the list holds an object that is
        // already gone when the photo is taken, beside a null entry and one that was inactive all
        // along.
        run.Scene.Destroy(destroyed);
        run.Host.RunFrames(1);
        run.Photos.hideObjects.AddRange(new[] { null, hiddenBefore, destroyed });

        run.Photos.takePicture();
        run.Host.RunFrames(1);
        Assert.False(run.Hud.ActiveSelf);
        Assert.False(hiddenBefore.ActiveSelf);
        run.Host.RunFrames(1);

        Assert.True(run.Hud.ActiveSelf);
        // Showing the list again does not restore earlier states: an object that was inactive
        // before the photo is active after it.
        Assert.True(hiddenBefore.ActiveSelf);
        Assert.DoesNotContain(run.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public void Photos_taken_one_after_another_within_one_second_are_as_many_files_and_none_is_overwritten()
    {
        using var run = PhotoRun.Create();
        // The clock stands still, so all four photos ask for the same name and have to be told
        // apart by a number.
        run.Photos.now = () => Noon;
        byte[]? firstHash = null;
        Texture? texture0 = null;
        var version0 = 0;
        for (var i = 0; i < 4; i++)
        {
            run.Tap(PhotoUiBuilder.TakePhotoButton);
            Assert.False(run.Photos.isProcessing);
            // The file is read only in the first pass, while it is alone in the folder. Later,
            // index 0 of the sorted list is the file ending in (2), not the first photo.
            firstHash ??= SHA256.HashData(File.ReadAllBytes(Path.Combine(run.Pictures, run.PhotoFiles()[0])));
            if (i == 0) { texture0 = Registry.lastScreenshotTexture; version0 = texture0!.Version; }
        }

        var name = "SniperPhoto2026-12-24-12:30:05";
        // The first photo keeps the plain name and numbering starts at 2. The plain name sorts
        // last, after the numbered ones.
        Assert.Equal(new[] { name + " (2).png", name + " (3).png", name + " (4).png", name + ".png" }, run.PhotoFiles());
        Assert.Equal(4, run.Events.Count(e => e == "photo_takephoto"));
        // The thumbnail's one picture is written over, never a new one a photo.
        Assert.Same(texture0, Registry.lastScreenshotTexture);
        // version0 was read after the first photo, so three more photos raise the version by 3,
        // and adding 1 for the first gives 4: one write to the texture for each photo.
        Assert.Equal(4, texture0!.Version - version0 + 1);
        Assert.Equal(firstHash, SHA256.HashData(File.ReadAllBytes(Path.Combine(run.Pictures, name + ".png"))));
    }

    [Fact]
    public void A_gallery_folder_blocked_by_a_file_fails_the_save_with_a_dialog_and_brings_the_hud_back_without_the_thumbnail()
    {
        var dir = Directory.CreateTempSubdirectory("talvane-blocked").FullName;
        try
        {
            var blocked = Path.Combine(dir, "Pictures");
            File.WriteAllText(blocked, "not a folder");
            // The run is declared inside the try, so it is disposed before the finally block
            // removes the folder. That folder lies outside the run's own, which is why it needs
            // its own removal.
            using var run = PhotoRun.Create(pictures: Path.Combine(blocked, "Talvane"));
            AssertFailedSave(run, blocked + " is a file", "a file is where its folder should be");
            Assert.Equal("not a folder", File.ReadAllText(blocked));
        }
        finally { TempDir.Remove(dir); }
    }

    [TmpfsFact]
    public void A_read_only_gallery_folder_fails_the_save_with_a_dialog_that_names_it()
    {
        using var disk = new Tmpfs("size=256k,ro");
        // Declared after the disk, so it is disposed first and the host is gone before the disk is
        // taken away.
        using var run = PhotoRun.Create(pictures: disk.Dir);
        AssertFailedSave(run, disk.Dir + " cannot be written to", "its folder cannot be written");
    }

    [TmpfsFact]
    public void A_full_disk_fails_the_save_with_a_dialog_and_a_hint_and_leaves_nothing_half_written()
    {
        using var disk = new Tmpfs("size=192k");
        var gallery = Path.Combine(disk.Dir, "Fotos de Zoë");
        // The folder has to exist before the disk is filled, so that the photo's own write is what
        // runs out of room.
        Directory.CreateDirectory(gallery);
        disk.Fill();
        using var run = PhotoRun.Create(pictures: gallery);
        AssertFailedSave(run, "the disk is full", "the disk is full");

        // Room again: the dialog closed, the next photo is saved whole.
        File.Delete(Path.Combine(disk.Dir, "filler"));
        // The dialog is closed by its button before the next photo. The single file found
        // afterwards also shows that the failed attempt left no picture behind.
        run.Tap(ModalDialogView.PositiveName);
        run.Host.RunFrames(5);
        run.Tap(PhotoUiBuilder.TakePhotoButton);
        var saved = ImageEncoder.Load(Path.Combine(gallery, Assert.Single(run.PhotoFiles())));
        Assert.Equal((run.Host.Screen.Width, run.Host.Screen.Height), (saved.Width, saved.Height));
        Assert.Contains("hint: " + PhotoController.GalleryHint, run.Lines);
    }

    [Fact]
    public void A_hundred_photos_in_ten_seconds_are_a_hundred_whole_files_in_a_folder_with_spaces_and_accents()
    {
        using var run = PhotoRun.Create(width: 320, height: 180, pictures: null, picturesName: "Fotos de Zoë");
        var start = new DateTime(2026, 12, 24, 12, 0, 0);
        // Ten photos in each second of game time: names are taken many times over.
        run.Photos.now = () => start.AddSeconds(run.Host.Time.Time);
        // Six frames a photo make 600 frames in all, which is ten seconds at 60 frames a second.
        // Each second's name is thus wanted by about ten photos.
        for (var i = 0; i < 100; i++)
        {
            run.Photos.takePicture();
            run.Host.RunFrames(6);
        }

        var files = run.PhotoFiles();
        Assert.Equal(100, run.Events.Count(e => e == "photo_takephoto"));
        Assert.Equal(100, files.Length);
        Assert.EndsWith("Fotos de Zoë", run.Pictures);
        Assert.All(files, f => Assert.StartsWith("SniperPhoto2026-12-24-12:00:", f));
        // Decoding each file shows that it is whole, not just present. The var pattern matches
        // whatever Load returns and only names it, so each file is loaded once for both width and
        // height.
        Assert.All(files, f => Assert.Equal((320, 180), ImageEncoder.Load(Path.Combine(run.Pictures, f)) is var p ? (p.Width, p.Height) : default));
        // Compares every entry of the folder with the list of pictures, so a leftover temporary
        // file or subfolder would fail the test.
        Assert.Equal(files, Directory.GetFileSystemEntries(run.Pictures).Select(Path.GetFileName).Order().ToArray());
        Assert.DoesNotContain(run.Events, e => e == "photo_save_failed");
    }

    /// <summary>
    /// Expects a run in which no photo was taken yet, since the events are compared as a whole list
    /// and the thumbnail must still be hidden. The saying needs only to occur in the dialog's
    /// message, while the cause must complete the hint line exactly.
    /// </summary>
    private static void AssertFailedSave(PhotoRun run, string saying, string cause)
    {
        // The gallery may not exist at all, as when a file blocks its path, so a missing folder
        // counts as an empty one both before and after.
        var before = Directory.Exists(run.Pictures) ? Directory.GetFileSystemEntries(run.Pictures) : Array.Empty<string>();
        run.Tap(PhotoUiBuilder.TakePhotoButton);

        Assert.Equal(new[] { "photo_takephoto", "photo_save_failed" }, run.Events);
        var dialog = run.Scene.AllComponents.OfType<ModalDialogView>().Single();
        Assert.Equal("Error", dialog.Dialog.Title);
        Assert.Contains(saying, dialog.Dialog.Message);
        Assert.Equal("Okay", dialog.Dialog.Positive?.text);
        Assert.True(run.Hud.ActiveSelf);
        Assert.False(run.Photos.isProcessing);
        Assert.False(run.Thumbnail.GameObject.ActiveSelf);
        Assert.False(run.Thumbnail.showing);
        Assert.Contains("hint: " + PhotoController.SaveFailedHint + ": " + cause, run.Lines);
        Assert.DoesNotContain("hint: " + PhotoController.GalleryHint, run.Lines);
        // Nothing half-written is left where the photos go.
        Assert.Equal(before, Directory.Exists(run.Pictures) ? Directory.GetFileSystemEntries(run.Pictures) : Array.Empty<string>());
        // The popup still has the unsaved photo to show.
        Assert.NotNull(Registry.lastScreenshotTexture);
    }
}
