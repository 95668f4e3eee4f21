using Tern;

namespace Talvane;

/// <summary>
/// The phone's alert dialog, drawn in the window: a title, a message and up to three buttons
/// (negative, neutral, positive), each with a callback that runs on the main thread once the
/// dialog has gone. While it is shown it takes every touch.
/// </summary>
public sealed class ModalDialog
{
    public ModalDialog(string title, string message)
    {
        Title = title;
        Message = message;
    }

    public string Title { get; }
    public string Message { get; }
    public (string text, Action? onClick)? Negative { get; private set; }
    public (string text, Action? onClick)? Neutral { get; private set; }
    public (string text, Action? onClick)? Positive { get; private set; }

    public ModalDialog SetNegativeButton(string text, Action? onClick)
    {
        Negative = (text, onClick);
        return this;
    }

    public ModalDialog SetNeutralButton(string text, Action? onClick)
    {
        Neutral = (text, onClick);
        return this;
    }

    public ModalDialog SetPositiveButton(string text, Action? onClick)
    {
        Positive = (text, onClick);
        return this;
    }

    /// <summary>Shows the dialog in the running scene; it ends with that scene if left unanswered.</summary>
    public ModalDialogView Show(Scene? scene = null) =>
        ModalDialogView.Create(scene ?? AppServices.Host.Scenes.Current ?? throw new InvalidOperationException("no scene to show a dialog in"), this);
}
