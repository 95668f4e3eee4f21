using Tern;

namespace Talvane;

/// <summary>
/// Puts the stored rifle in the player's hands: loads its template, hangs it under the
/// first-person camera, and only then shows the player and the HUD, so their components start
/// with the rifle in place.
/// </summary>
public sealed class GunCameraLoader : Component
{
    public GameObject? player;
    public GameObject? fpsCamera;
    public GameObject? ui;

    /// <summary>The rifle it hung under the camera; null until then, or when its template is missing.</summary>
    public GameObject? Rifle { get; private set; }

    // Before anything else of the scene starts.
    public override int ExecutionOrder => -100;

    protected override void Start()
    {
        var name = GameManager.instance.getSelectedGunName();
        Log.Info("loading " + name);
        try
        {
            var rifle = Scene.Instantiate(Host.Resources.LoadTemplate(RifleTemplates.Prefix + name));
            rifle.Name = name;
            if (fpsCamera != null)
            {
                // A rifle template is laid out about the eye, so it is placed where the eye is first.
                rifle.Transform.Position = fpsCamera.Transform.Position;
                rifle.Transform.Rotation = fpsCamera.Transform.Rotation;
                rifle.Transform.SetParent(fpsCamera.Transform, keepWorld: true);
            }
            rifle.SetActive(true);
            Rifle = rifle;
        }
        catch (Exception ex) when (ex is ResourceNotFoundException or InvalidDataException)
        {
            // The chooser only stores catalogue names; a broken install still gets the scene and the HUD.
            RifleFileProblem.Report(Log, name, ex);
            // The HUD, up after this start, shows it in place of its welcome.
            GameManager.showHint(RifleFileProblem.Hint(name));
        }
        player?.SetActive(true);
        ui?.SetActive(true);
    }
}
