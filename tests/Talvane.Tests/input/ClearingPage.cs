using Tern;

namespace Talvane.Tests.Input;

/// <summary>A page script as the app writes them: it clears the down name it knows before acting.</summary>
public sealed class ClearingPage : Component
{
    public string Known = "";
    public int Acted;

    protected override void Update()
    {
        if (InputManager.clickedButton != Known) return;
        InputManager.clickedButton = "";
        Acted++;
    }
}
