using Tern;

namespace Talvane;

/// <summary>Plays its sound in the frame its own control is touched.</summary>
public sealed class ClickSound : Component
{
    public AudioClip? sound;

    protected override void Update()
    {
        // The empty name is no touch, even on an object that happens to be unnamed.
        var name = InputManager.clickedButton;
        if (name.Length > 0 && name == Name) SoundEffects.playSound(sound);
    }
}
