using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The live camera background as a scene holds it: a background camera drawing first, and the
/// picture's quad in front of it at the distance where its unit height spans the 60 degree view.
/// </summary>
public static class CameraBackground
{
    public const string CameraName = "BackgroundCamera", QuadName = "RealCamera";

    /// <summary>Distance of the quad so that its unit height spans a 60 degree view.</summary>
    public static readonly float QuadDistance = 0.5f / MathF.Tan(30f * MathF.PI / 180f);

    /// <summary>Adds the background camera (on <paramref name="layer"/>, drawing before every other camera) with its quad and <see cref="WebCameraScript"/>.</summary>
    public static WebCameraScript Add(Scene s, string layer = "Default", float depth = -10)
    {
        var camObject = s.CreateObject(CameraName, layer: layer);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.1f;
        cam.FarClip = 10f;
        cam.Depth = depth;
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.CullingMask = Layers.GetMask(layer);

        var quad = s.CreateObject(QuadName, camObject, layer);
        quad.Transform.LocalPosition = new Vector3(0, 0, -QuadDistance);
        var material = new Material(Color.White) { Name = "RealCameraMaterial", Lit = false, Specular = 0f };
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Quad();
        renderer.Material = material;

        var web = camObject.AddComponent<WebCameraScript>();
        web.realCameraTransform = quad.Transform;
        web.realCameraMaterial = material;
        return web;
    }
}
