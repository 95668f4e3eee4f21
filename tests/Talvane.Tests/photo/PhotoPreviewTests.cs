/*
 * Follows a photo after it is taken: the thumbnail that slides in with the HUD, the popup it
 * opens, and the popup's share, gallery and close buttons. Most tests begin with a PhotoRun and
 * tap the controls in the order a player would, since the popup is reached through the thumbnail,
 * which stays hidden until a photo exists. Nothing leaves the process: opened addresses and copied
 * files are only noted in the run's lists.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Photo;

[Collection(TestScenes.Statics)]
public class PhotoPreviewTests
{
    [Theory]
    [InlineData(1920, 1080, 16f / 9f)]
    [InlineData(1080, 1920, 16f / 9f)]
    [InlineData(1000, 1000, 1f)]
    public void The_ratio_is_the_longer_side_over_the_shorter(int width, int height, float ratio)
    {
        // The orientation makes no difference: 1080 by 1920 gives 1920 / 1080, the same 1.778 as
        // the window lying on its side.
        var screen = new ScreenInfo();
        screen.Resize(width, height);
        Assert.Equal(ratio, LastImageScript.ScreenRatio(screen), 5);
    }

    [Fact]
    public void The_thumbnail_is_not_drawn_before_the_first_photo_even_when_the_hud_comes_and_goes()
    {
        using var run = PhotoRun.Create();
        var thumb = run.Thumbnail.GameObject;
        Assert.False(thumb.ActiveSelf);
        run.Hud.SetActive(false);
        run.Host.RunFrames(1);
        run.Hud.SetActive(true);
        run.Host.RunFrames(1);

        // The HUD is visible again at this point, so the thumbnail's own inactive state is what
        // keeps it from being drawn.
        Assert.False(thumb.ActiveInHierarchy);
        Assert.False(run.Thumbnail.showing);
    }

    [Fact]
    public void The_thumbnail_takes_the_screen_shape_and_slides_in_from_the_left_after_each_showing_of_the_hud()
    {
        using var run = PhotoRun.Create();
        var thumb = run.Thumbnail;
        var h = PhotoUiBuilder.ThumbnailHeight;
        Assert.Equal(new Vector3(h * 16f / 9f, h, 0), thumb.Transform.LocalScale);
        run.Tap(PhotoUiBuilder.TakePhotoButton);

        // One frame of sliding: halfway from 1.9 to the left.
        var rest = thumb.restPosition;
        Assert.Equal(rest.X - LastImageScript.HiddenOffset / 2, thumb.Transform.Position.X, 4);
        run.Host.RunFrames(30);
        Assert.Equal(rest.X, thumb.Transform.Position.X, 4);

        // Hiding the HUD puts the thumbnail back at its full offset, so the next showing starts
        // the slide from the beginning. One frame later it is halfway again, as after the photo.
        run.Hud.SetActive(false);
        run.Host.RunFrames(1);
        Assert.Equal(rest.X - LastImageScript.HiddenOffset, thumb.Transform.Position.X, 4);
        run.Hud.SetActive(true);
        run.Host.RunFrames(1);
        Assert.Equal(rest.X - LastImageScript.HiddenOffset / 2, thumb.Transform.Position.X, 4);
    }

    [Fact]
    public void The_thumbnail_opens_the_popup_with_the_photo_at_its_own_shape_and_close_brings_the_hud_back_and_asks_for_an_ad()
    {
        using var run = PhotoRun.Create();
        run.Tap(PhotoUiBuilder.TakePhotoButton);
        // Lets the slide finish, so the thumbnail is at rest when it is tapped.
        run.Host.RunFrames(30);
        // The window changes shape after the photo; the photo keeps its own.
        run.Host.Screen.Resize(900, 900);
        run.Tap(PhotoUiBuilder.LastImageButton);

        Assert.False(run.Hud.ActiveSelf);
        Assert.True(run.Popup.ActiveSelf);
        var image = run.Scene.Find(PhotoUiBuilder.PopupName + "_Image")!;
        Assert.Same(Registry.lastScreenshotTexture, image.GetComponent<MeshRenderer>()!.Material!.MainTexture);
        var scale = image.Transform.LocalScale;
        // 1280 / 720 is the window's shape when the photo was taken. Taking the shape from the
        // current window would give 1 here.
        Assert.Equal(1280f / 720f, scale.X / scale.Y, 3);
        // Within the card of the square window, above the buttons.
        var body = run.Popup.GetComponent<PhotoPopupScript>()!.BodySize;
        // The picture must fill at least 90 % of the body's width without passing it; the small
        // addition allows for float rounding.
        Assert.InRange(scale.X, body.X * 0.9f, body.X + 1e-4f);
        // Measured from the body's centre: the picture's lower edge must not go below the top of
        // the button strip, which starts ButtonHeight above the body's lower edge.
        Assert.True(image.Transform.LocalPosition.Y - scale.Y / 2 >= -body.Y / 2 + PhotoPopupScript.ButtonHeight, "the picture covers the buttons");
        Assert.Contains("button_last_image", run.Events);

        run.Tap(PhotoPopupScript.CloseButtonName);
        Assert.True(run.Hud.ActiveSelf);
        Assert.False(run.Popup.ActiveSelf);
        // No ad network here: the request is dropped or fails, and the popup closes all the same.
        Assert.Contains(run.Events, e => e is "ad_dropped" or "pavo_ad_failed");
    }

    [Fact]
    public void Share_puts_the_photo_on_the_clipboard_opens_the_site_and_ends_when_the_window_has_the_focus_again()
    {
        using var run = PhotoRun.Create();
        run.Photos.now = () => new DateTime(2026, 12, 24, 9, 0, 0);
        run.Tap(PhotoUiBuilder.TakePhotoButton);
        run.Tap(PhotoUiBuilder.LastImageButton);
        run.Tap(PhotoPopupScript.ShareButton);

        Assert.Contains("photo_share", run.Events);
        // The clipboard gets a copy in the Shared subfolder, not the gallery file. PhotoFiles
        // looks only at the top folder, so such copies are not counted as photos.
        var shared = Path.Combine(run.Pictures, "Shared", "SniperPhoto2026-12-24-09:00:00.png");
        Assert.Equal(new[] { shared }, run.Copied);
        Assert.True(File.Exists(shared));
        Assert.Equal(new[] { ImageShare.SiteAddress }, run.Opened);
        Assert.Contains("hint: " + ImageShare.CopiedHint, run.Lines);

        // Not before the user has been away and come back.
        run.Host.RunFrames(5);
        Assert.DoesNotContain(PhotoController.ShareEndedLine, run.Lines);
        run.Host.Screen.Focused = false;
        run.Host.RunFrames(3);
        Assert.DoesNotContain(PhotoController.ShareEndedLine, run.Lines);
        run.Host.Screen.Focused = true;
        run.Host.RunFrames(3);
        // Three frames have run with the focus back, yet the line appears once: the end of a share
        // is reported a single time, not in each focused frame.
        Assert.Single(run.Lines, PhotoController.ShareEndedLine);
    }

    [Fact]
    public void Share_before_any_photo_sends_its_event_and_shares_nothing()
    {
        using var run = PhotoRun.Create();
        run.Photos.shareScreenshot();
        run.Host.RunFrames(2);

        // The event goes out even though there is no photo; only the copying and the opening
        // depend on one.
        Assert.Equal(new[] { "photo_share" }, run.Events);
        Assert.Empty(run.Copied);
        Assert.Empty(run.Opened);
    }

    [Fact]
    public void The_gallery_button_opens_the_gallery_folder()
    {
        using var run = PhotoRun.Create();
        run.Tap(PhotoUiBuilder.TakePhotoButton);
        run.Tap(PhotoUiBuilder.LastImageButton);
        run.Tap(PhotoPopupScript.GalleryButton);

        Assert.Contains("photo_opengallery", run.Events);
        Assert.Equal(new[] { run.Pictures }, run.Opened);
        Assert.True(run.Popup.ActiveSelf);
    }
}
