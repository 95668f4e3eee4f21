using Tern;

namespace Talvane;

/// <summary>The recording controls on the HUD.</summary>
public sealed class RecordingUI
{
    public GameObject? startButton;
    public GameObject? pauseButton;
    public GameObject? resumeButton;
    public GameObject? stopButton;
    public TextLabel? videoTimer;
}
