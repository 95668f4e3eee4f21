using System.Numerics;
using Raylib_cs;

namespace Tern;

/// <summary>
/// What a drawer may use while a camera draws: the camera and its matrices, the pass, the lights,
/// and the shared GPU objects and state switches. State a drawer changes beyond these it puts back.
/// </summary>
public sealed unsafe class DrawContext
{
    private bool cullingOn;

    internal DrawContext(GpuCache cache, ShaderLibrary shaders, FontLibrary fonts, HostLog log)
    {
        Cache = cache;
        Shaders = shaders;
        Fonts = fonts;
        Log = log;
        Rlgl.DisableBackfaceCulling(); // in step with cullingOn
    }

    internal GpuCache Cache { get; }
    internal ShaderLibrary Shaders { get; }
    internal FontLibrary Fonts { get; }
    public HostLog Log { get; }

    public Camera Camera { get; private set; } = null!;
    public Matrix4x4 ViewMatrix { get; private set; }
    public Matrix4x4 ProjectionMatrix { get; private set; }
    public Vector3 EyePosition { get; private set; }
    /// <summary>Counts the cameras drawn; a drawer that sets per-camera shader state does so when it changes.</summary>
    public long CameraPass { get; private set; }
    /// <summary>True in the blended pass, where depth is tested but not written.</summary>
    public bool TransparentPass { get; internal set; }
    public SceneLighting Lighting { get; private set; } = new();

    internal void BeginCamera(Camera camera, SceneLighting lighting)
    {
        Camera = camera;
        ViewMatrix = camera.ViewMatrix;
        ProjectionMatrix = camera.ProjectionMatrix;
        EyePosition = camera.Transform.Position;
        Lighting = lighting;
        TransparentPass = false;
        CameraPass++;
    }

    /// <summary>Draws what raylib has batched so far, before a change of shader or state.</summary>
    public void Flush() => Rlgl.DrawRenderBatchActive();

    /// <summary>Back faces culled (meshes) or not (quads seen from either side).</summary>
    public void SetCulling(bool on)
    {
        if (on == cullingOn) return;
        Flush();
        cullingOn = on;
        if (on) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>After a drawer failed half way: back to the state drawers start from.</summary>
    internal void RecoverState()
    {
        Flush();
        Raylib.EndShaderMode();
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Gl.DepthMask(TransparentPass ? (byte)0 : (byte)1);
    }
}
