using Tern;

namespace Talvane;

/// <summary>
/// The social image share on the desktop: the picture is written to the shared folder, put on
/// the clipboard where the desktop has a way, and the site opens in the browser with a hint to
/// paste it. The end action runs when the window has the focus again after losing it.
/// </summary>
public sealed class ImageShare
{
    public const string SiteAddress = "https://www.facebook.com/";
    public const string CopiedHint = "Photo copied: paste it into your post";

    private readonly EngineHost host;
    private readonly Action<Action> background;

    /// <param name="background">runs the write and the copy; the thread pool when null</param>
    public ImageShare(EngineHost host, string folder, Action<Action>? background = null)
    {
        this.host = host;
        Folder = Path.GetFullPath(folder);
        this.background = background ?? (work => ThreadPool.QueueUserWorkItem(_ => work()));
    }

    public string Folder { get; }

    /// <summary>
    /// Starts a share of <paramref name="image"/>; <paramref name="hint"/> gets what to tell the
    /// user and <paramref name="onEnd"/> runs once the user is back. Both run on the main thread.
    /// </summary>
    public void share(Image image, string name, Action<string> hint, Action onEnd)
    {
        background(() =>
        {
            string? path = null, problem = null;
            var copied = false;
            try
            {
                path = PhotoGallery.Save(image, Folder, name);
                copied = ImageClipboard.copyPng(path);
            }
            catch (Exception ex) { problem = PhotoGallery.Describe(ex, Folder); }
            host.Post(() =>
            {
                if (problem != null)
                {
                    host.Log.Warning("share: " + problem);
                    hint(problem);
                    return;
                }
                hint(copied ? CopiedHint : $"Photo saved in {Folder}: add it to your post");
                SystemOpener.open(SiteAddress);
                WhenBack(onEnd);
            });
        });
    }

    // The browser takes the focus; the user is back when the window has it again.
    private void WhenBack(Action onEnd)
    {
        var away = false;
        void Watch()
        {
            if (!host.Screen.Focused) { away = true; return; }
            if (!away) return;
            host.FrameStarting -= Watch;
            onEnd();
        }
        host.FrameStarting += Watch;
    }
}
