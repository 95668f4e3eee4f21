/*
 * Checks rotations, parent and child transforms, camera mapping and aiming against values worked
 * out by hand. Forward is -Z and angles are in degrees. Results of rotations are mostly compared
 * by distance or dot product, since float rounding rules out exact equality. Scenes are built only
 * because transforms and cameras belong to scene objects; no frame is run.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine;

public class TransformTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(0, 0, 5)]
    [InlineData(0, 0, 355.25)]
    public void EulerAnglesComeBackAsTheyWent(float x, float y, float z)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        var q1 = Euler.ToQuaternion(x, y, z);
        var q2 = Euler.ToQuaternion(back);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. Rotations are compared because different angle triples can describe the same
        // one.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.99999f, $"{back}");
        // With a turn about z alone the angle itself must return, in the same 0 to 360 form:
        // 355.25, not -4.75.
        if (x == 0 && y == 0) Assert.Equal(z, back.Z, 3);
    }

    [Fact]
    public void WorldValuesComposeThroughTheParent()
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("t", _ => { });
        var scene = host.Scenes.LoadNow("t");
        var parent = scene.CreateObject("P");
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.RotateWorld(Vector3.UnitY, 90);
        var child = scene.CreateObject("C", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, -1);
        // The parent's 90 degrees about y turn the local (0, 0, -1) into (-1, 0, 0); added to the
        // parent's (1, 0, 0) this gives the origin.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0), child.Transform.Position) < 1e-5f, $"{child.Transform.Position}");
        child.Transform.Position = new Vector3(1, 2, 0);
        // Setting the world position works back through the parent: (1, 2, 0) less (1, 0, 0) is
        // (0, 2, 0), which a turn about y leaves as it is.
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), child.Transform.LocalPosition) < 1e-5f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, child.Transform.Forward) < 1e-5f, $"{child.Transform.Forward}");
    }

    /// <summary>
    /// With its default size the camera shows one world unit from bottom to top, so 1080 pixels are
    /// one unit on both axes and the width follows from the aspect ratio, about 1.78 units.
    /// </summary>
    [Fact]
    public void AnOrthographicCameraMapsTheScreenOntoOneUnitOfHeight()
    {
        var host = HeadlessHost.Create(width: 1920, height: 1080);
        host.Scenes.Register("t", s =>
        {
            var cam = s.CreateObject("UICamera").AddComponent<Camera>();
            cam.Orthographic = true;
            cam.Transform.Position = new Vector3(0, 0, 10);
        });
        var cam = host.Scenes.LoadNow("t").Find("UICamera")!.GetComponent<Camera>()!;
        var top = cam.ScreenToWorldPoint(new Vector3(1920, 1080, 0));
        Assert.Equal(1920f / 1080f / 2f, top.X, 4);
        Assert.Equal(0.5f, top.Y, 4);
        var ray = cam.ScreenPointToRay(new Vector2(960, 540));
        // The middle of the screen maps to the camera's own position, so the ray starts there and
        // not some way in front.
        Assert.Equal(new Vector3(0, 0, 10), ray.Origin);
        Assert.Equal(-Vector3.UnitZ, ray.Direction);
        var back = cam.WorldToScreenPoint(new Vector3(0.25f, -0.25f, 0));
        Assert.Equal(960 + 0.25f * 1080, back.X, 1);
        // Screen y grows upwards: a point 0.25 below the centre is 270 pixels lower, at 540 - 270
        // = 270.
        Assert.Equal(540 - 0.25f * 1080, back.Y, 1);
    }

    /// <summary>
    /// Looking straight up or down makes the view direction parallel to the y axis, where a cross
    /// product with that axis is zero and normalising it gives NaN. The last case is only almost
    /// vertical, so a test for exact equality would miss it.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(0, -5, 0)]
    [InlineData(3, 0, -4)]
    [InlineData(0.000001, 2, 0)]
    public void LookAtTurnsForwardToTheTargetEvenStraightUpOrDown(float x, float y, float z)
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("t", _ => { });
        var t = host.Scenes.LoadNow("t").CreateObject("Eye").Transform;
        // Away from the origin, a target point and a direction differ, so mixing them up would
        // show.
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(t.Position + new Vector3(x, y, z));
        var want = Vector3.Normalize(new Vector3(x, y, z));
        // One NaN component makes the whole sum NaN, so a single check covers all four.
        Assert.False(float.IsNaN(t.Rotation.X + t.Rotation.Y + t.Rotation.Z + t.Rotation.W), $"{t.Rotation}");
        Assert.True(Vector3.Distance(want, t.Forward) < 1e-4f, $"{t.Forward} vs {want}");
    }
}
