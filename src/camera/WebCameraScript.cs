using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The live camera picture on a quad in the 3D scene, seen by the background camera on this
/// object: opens the last back-facing camera, scales the quad to cover the view, and narrows the
/// view while the scope is up.
/// </summary>
public sealed class WebCameraScript : Component
{
    public const float RetryDelay = 20f;
    public const int RequestedFrameRate = 35;
    public const string LostHint = "The camera was disconnected", BackHint = "The camera is back";

    public Transform? realCameraTransform;
    public Material? realCameraMaterial;

    private float sizeParam = 2f;
    private int textureWidth;
    private int textureHeight;
    private LiveCameraTexture? webCameraTexture;
    private Action<bool>? zoomListener;

    /// <summary>The open (or last tried) camera; null until a set-up found one.</summary>
    public LiveCameraTexture? CameraTexture => webCameraTexture;

    protected override void Start()
    {
        try { setupCameraTexture(); }
        catch (Exception ex)
        {
            Log.Warning("camera: " + ex.Message);
            Invoke(nameof(setupCameraTexture), RetryDelay);
        }
        arrangeCameraTexureOrientation();
        InvokeRepeating(nameof(arrangeCameraTexureOrientation), 0.5f, 10f);
        zoomListener = changeFieldOfView;
        GunZoomScript.changeFieldOfView += zoomListener;
        Log.Info("Start");
    }

    public void setupCameraTexture()
    {
        var service = AppServices.Cameras;
        var width = (int)Math.Round(Host.Screen.Width / sizeParam, MidpointRounding.ToEven);
        var height = (int)Math.Round(Host.Screen.Height / sizeParam, MidpointRounding.ToEven);
        var cameras = service.ListCameras();
        if (service.TakeNotice() is { } notice) GameManager.showHint(notice);
        foreach (var camera in cameras)
        {
            if (camera.IsFrontFacing) continue;
            webCameraTexture?.Dispose();
            webCameraTexture = service.CreateTexture(camera.Name, width, height, RequestedFrameRate, Host);
        }
        try
        {
            if (realCameraMaterial == null) throw new InvalidOperationException("the camera quad has no material");
            if (webCameraTexture == null) throw new InvalidOperationException("no back-facing camera");
            realCameraMaterial.MainTexture = webCameraTexture.Texture;
            webCameraTexture.Lost += OnCameraLost;
            webCameraTexture.Reconnected += OnCameraBack;
            webCameraTexture.Start();
            Log.Info($"camera \"{webCameraTexture.DeviceName}\" open, asked for {width}x{height} at {RequestedFrameRate} fps");
        }
        catch (Exception ex)
        {
            GameManager.showHint(webCameraTexture == null ? "No camera found" : "The camera cannot be opened");
            if (webCameraTexture != null)
            {
                webCameraTexture.Lost -= OnCameraLost;
                webCameraTexture.Reconnected -= OnCameraBack;
            }
            throw new InvalidOperationException($"cannot open the camera{(webCameraTexture == null ? "" : $" \"{webCameraTexture.DeviceName}\"")}: {ex.Message}", ex);
        }
    }

    private void OnCameraLost(LiveCameraTexture camera, string reason)
    {
        if (camera != webCameraTexture) return;
        GameManager.showHint(LostHint);
    }

    private void OnCameraBack(LiveCameraTexture camera)
    {
        if (camera != webCameraTexture) return;
        GameManager.showHint(BackHint);
    }

    // A camera whose picture changes shape (its first frame, another mode, a camera opened again)
    // is fitted at once rather than at the next repeating rescale: a stretched picture shows.
    protected override void LateUpdate()
    {
        if (webCameraTexture is { } cam && (cam.Width != textureWidth || cam.Height != textureHeight)) arrangeCameraTexureOrientation();
    }

    public void arrangeCameraTexureOrientation()
    {
        if (webCameraTexture == null) return;
        textureWidth = webCameraTexture.Width;
        textureHeight = webCameraTexture.Height;
        // A camera that has told no size yet has nothing to cover with.
        if (textureWidth <= 0 || textureHeight <= 0 || realCameraTransform == null) return;
        var pictureRatio = (float)textureWidth / textureHeight;
        var screenRatio = (float)Host.Screen.Width / Host.Screen.Height;
        realCameraTransform.LocalScale = pictureRatio < screenRatio
            ? new Vector3(screenRatio, screenRatio / pictureRatio, 1f)
            : new Vector3(pictureRatio, 1f, 1f);
    }

    public void changeFieldOfView(bool isZooming)
    {
        var camera = GameObject.GetComponent<Camera>()
            ?? throw new InvalidOperationException($"\"{Name}\" has no camera to narrow");
        camera.FieldOfView = isZooming ? 20f : 60f;
    }

    protected override void OnDisable()
    {
        if (zoomListener != null) GunZoomScript.changeFieldOfView -= zoomListener;
    }

    protected override void OnDestroy()
    {
        webCameraTexture?.Dispose();
        webCameraTexture = null;
    }
}
