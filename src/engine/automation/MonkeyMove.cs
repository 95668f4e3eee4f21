namespace Tern;

/// <summary>The kinds of action the random driver picks from.</summary>
internal enum MonkeyMove { TapControl, HoldControl, DragControl, DragBackground, PressKey, HoldKey, Wait }
