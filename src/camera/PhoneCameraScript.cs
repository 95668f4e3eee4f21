/*
 * Opens a back-facing camera once in Start and shows its texture on the background sprite. Update
 * then copies the camera's current shape, flip and turn to the sprite, and does nothing if Start
 * found no usable camera.
 */
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The live camera picture as a full-screen UI image that turns and flips as the camera reports,
/// kept at the picture's own shape by <see cref="fit"/>.
/// </summary>
public sealed class PhoneCameraScript : Component
{
    public SpriteRenderer? background;
    public AspectRatioFit? fit;

    private bool camAvailable;
    private LiveCameraTexture? backCam;

    public bool CameraAvailable => camAvailable;
    public LiveCameraTexture? BackCamera => backCam;

    protected override void Start()
    {
        var service = AppServices.Cameras;
        var cameras = service.ListCameras();
        if (cameras.Count == 0)
        {
            Log.Info("No camera");
            camAvailable = false;
            return;
        }
        // The last back-facing camera wins; each one found replaces and disposes the one before
        // it.
        foreach (var camera in cameras)
        {
            if (camera.IsFrontFacing) continue;
            backCam?.Dispose();
            backCam = service.CreateTexture(camera.Name, Host.Screen.Width, Host.Screen.Height, 0, Host);
        }
        if (backCam == null) return;
        backCam.Start();
        if (background != null) background.Texture = backCam.Texture;
        camAvailable = true;
    }

    protected override void Update()
    {
        if (!camAvailable || backCam == null) return;
        // The cast keeps the fraction: 1280 by 720 gives about 1.78, where whole-number division
        // would give 1. A height of zero leaves the previous ratio.
        if (fit != null && backCam.Height > 0) fit.ratio = (float)backCam.Width / backCam.Height;
        if (background == null) return;
        var rect = background.Transform;
        rect.LocalScale = backCam.VerticallyMirrored ? new Vector3(1f, -1f, 1f) : Vector3.One;
        // The reported degrees are negated and turned into radians, so 90 becomes a quarter turn
        // the other way.
        rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -backCam.RotationAngle * MathF.PI / 180f);
    }

    protected override void OnDestroy()
    {
        backCam?.Dispose();
        backCam = null;
    }
}
