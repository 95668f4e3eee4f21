namespace Talvane;

/// <summary>
/// A part of a page that holds the game's input back while it is shown, as an overlay does, without
/// being built as one (the full-screen video player, say).
/// </summary>
public interface IModal
{
    bool IsModal { get; }
}
