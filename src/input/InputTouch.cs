using System.Numerics;

namespace Talvane;

/// <summary>The events of one control in the current frame; a name is empty when that kind did not happen to it.</summary>
public sealed class InputTouch
{
    public string clickedButton = "";
    public Vector2 clickedButtonPosition;
    public string clickedButtonUp = "";
    public Vector2 clickedButtonUpPosition;
    public string clickedHoldedObject = "";
    public Vector2 clickedHoldedObjectPosition;
}
