using Tern;

namespace Talvane;

/// <summary>The test range's HUD text: the rounds left and the kit's hints.</summary>
public sealed class RangeHud : PlayerHudText
{
    protected override string WelcomeHint => "Left click or Left Ctrl fires, R reloads, Z zooms";
}
