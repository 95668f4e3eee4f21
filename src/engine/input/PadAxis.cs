namespace Tern;

/// <summary>A stick axis of the first gamepad, -1 to 1: right and up are positive.</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
}
