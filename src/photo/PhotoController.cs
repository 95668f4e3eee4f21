using System.Globalization;
using Tern;

namespace Talvane;

/// <summary>
/// Takes photos of the composite view: hides the HUD objects, captures the frame as the cameras
/// drew it, hands the picture to the previews and saves it in the gallery, then brings the HUD
/// back. Also shares the last photo and opens the gallery.
/// </summary>
public sealed class PhotoController : Component
{
    public const string GalleryHint = "Find photos in device's gallery";
    public const string SaveFailedHint = "Photo could not be saved";
    public const string ShareEndedLine = "Sharing flow is finished, User has retured to the app";

    public static PhotoController? instance { get; private set; }

    private static string lastImageName = "";

    /// <summary>HUD objects hidden while a photo is taken.</summary>
    public List<GameObject?> hideObjects = new();
    public LastImageScript? lastImage;
    /// <summary>Where photos are saved; the app's pictures folder unless the scene sets another.</summary>
    public PhotoGallery? gallery;
    /// <summary>How photos are shared; into the pictures folder's "Shared" unless the scene sets another.</summary>
    public ImageShare? imageShare;

    private bool processingScreenshot;

    /// <summary>The clock the photo names are taken from; tests fix it.</summary>
    internal Func<DateTime> now = () => DateTime.Now;

    /// <summary>True from an accepted request until its save has been answered.</summary>
    public bool isProcessing => processingScreenshot;

    /// <summary>The gallery name of the photo being saved; "" until its picture has arrived.</summary>
    public static string currentImageName => lastImageName;

    public PhotoGallery Gallery => gallery ??= new PhotoGallery(Host, AppServices.Paths.PicturesDir);
    public ImageShare Share => imageShare ??= new ImageShare(Host, Path.Combine(AppServices.Paths.PicturesDir, "Shared"));

    protected override void OnCreate() => instance = this;

    public void takePicture()
    {
        if (processingScreenshot) return;
        NativeController.trackEvent("photo_takephoto");
        toggleHideObjects(false);
        lastImageName = "";
        Host.CaptureFrame(OnCaptured, OnCaptureFailed);
        processingScreenshot = true;
    }

    private void OnCaptured(Image image)
    {
        // One picture for the last photo, written over: a new one each time would hold its GPU
        // copy until the collector got round to the old one.
        var texture = Registry.lastScreenshotTexture;
        if (texture == null) Registry.lastScreenshotTexture = texture = new Texture(image, "LastPhoto");
        else texture.SetPixels(image);
        if (lastImage?.rendererMaterial is { } material) material.MainTexture = texture;
        lastImageName = "SniperPhoto" + now().ToString("yyyy-MM-dd-HH:mm:ss", CultureInfo.InvariantCulture);
        // While the frame is drawn smaller (as when a video records), the file still has the window's size.
        Gallery.saveImage(image, lastImageName, OnImageSaved, Host.Screen.Width, Host.Screen.Height);
    }

    // Not a case the phone has; a frame that cannot be read is reported as a failed save, so the HUD comes back.
    private void OnCaptureFailed(Exception ex) =>
        OnImageSaved(GallerySaveResult.Failed("The picture could not be read from the screen: " + ex.Message));

    public void OnImageSaved(GallerySaveResult result)
    {
        // The scene may have ended while the photo was written.
        if (GameObject.IsDestroyed) return;
        if (result.success)
        {
            Log.Info("photo saved: " + result.path);
            processingFinished();
            return;
        }
        Log.Warning("photo not saved: " + result.errorMessage);
        NativeController.trackEvent("photo_save_failed");
        new ModalDialog("Error", result.errorMessage ?? "The photo could not be saved.")
            .SetPositiveButton("Okay", null)
            .Show(Scene);
        processingFinishedForce(result.cause);
    }

    public void processingFinished()
    {
        GameManager.showHint(GalleryHint);
        processingScreenshot = false;
        lastImage?.show();
        toggleHideObjects(true);
    }

    /// <summary>A failed save: the hint says so, with <paramref name="cause"/> when it is known, rather than send the user to the gallery for nothing.</summary>
    public void processingFinishedForce(string? cause = null)
    {
        GameManager.showHint(cause == null ? SaveFailedHint : SaveFailedHint + ": " + cause);
        processingScreenshot = false;
        toggleHideObjects(true);
    }

    public void toggleHideObjects(bool show)
    {
        foreach (var o in hideObjects)
        {
            if (o == null || o.IsDestroyed) continue;
            if (o.ActiveSelf != show) o.SetActive(show);
        }
    }

    public void shareScreenshot()
    {
        NativeController.trackEvent("photo_share");
        var texture = lastImage?.rendererMaterial?.MainTexture;
        if (texture == null || texture.Stream != null)
        {
            Log.Info("share: there is no photo to share yet");
            return;
        }
        var name = lastImageName.Length > 0
            ? lastImageName
            : "SniperPhoto" + now().ToString("yyyy-MM-dd-HH:mm:ss", CultureInfo.InvariantCulture);
        Share.share(texture.Pixels, name, GameManager.showHint, () => Log.Info(ShareEndedLine));
    }

    public void openGallery()
    {
        NativeController.trackEvent("photo_opengallery");
        var folder = Gallery.Folder;
        // A file manager cannot open a folder that is not there yet.
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"gallery: {PhotoGallery.Describe(ex, folder)}"); }
        SystemOpener.openFolder(folder);
    }

    /// <summary>A fresh start; see <see cref="AppStatics"/>.</summary>
    internal static void Reset()
    {
        instance = null;
        lastImageName = "";
    }
}
