/*
 * Checks raycasts and rigid bodies in small scenes run without a window. A scene builder is
 * registered under a name and loaded at once; the test then casts rays straight away or steps the
 * host so that bodies move. The ray tests share one downward ray and thin boxes, so that expected
 * distances can be worked out by hand.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine;

public class PhysicsTests
{
    private static Scene Make(Action<Scene> build)
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("t", build);
        return host.Scenes.LoadNow("t");
    }

    /// <summary>
    /// The box is 0.1 thick along z, so the face that a ray from above meets lies 0.05 over the
    /// given centre.
    /// </summary>
    private static GameObject Box(Scene s, string name, Vector3 at, string layer = "Default")
    {
        var o = s.CreateObject(name, layer: layer);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.1f);
        return o;
    }

    /// <summary>
    /// Starts at z = 10, so the distance to a face at height z is 10 - z.
    /// </summary>
    private static readonly Ray Down = new(new Vector3(0, 0, 10), -Vector3.UnitZ);

    [Fact]
    public void TheNearestColliderOnTheMaskWins()
    {
        var scene = Make(s =>
        {
            Box(s, "Far", new Vector3(0, 0, 0), "UI");
            Box(s, "Near", new Vector3(0, 0, 2), "UI");
            // This box is closer to the ray's start than the other two, but on the default layer,
            // so it is returned only if the mask is ignored.
            Box(s, "Nearest but other layer", new Vector3(0, 0, 4));
        });
        Assert.True(scene.Physics.Raycast(Down, 100f, Layers.GetMask("UI"), out var hit));
        Assert.Equal("Near", hit.GameObject.Name);
        // The near box is centred at z = 2 with its face at 2.05, and 10 - 2.05 = 7.95.
        Assert.Equal(7.95f, hit.Distance, 2);
        Assert.Equal(1f, hit.Normal.Z, 3);
    }

    [Theory]
    [InlineData(99.0f, true)]
    [InlineData(101.0f, false)]
    public void NothingBeyondTheMaximumDistanceIsHit(float distance, bool expected)
    {
        // Puts the upper face exactly the given distance below the ray's start: for 99 the centre
        // is at -89.05 and the face at -89, just inside the limit of 100.
        var scene = Make(s => Box(s, "B", new Vector3(0, 0, 10 - distance - 0.05f), "UI"));
        Assert.Equal(expected, scene.Physics.Raycast(Down, 100f, Layers.GetMask("UI"), out _));
    }

    /// <summary>
    /// No frame runs between the changes and the raycasts, so a query has to take in the current
    /// active state and position itself and cannot wait for the next physics step.
    /// </summary>
    [Fact]
    public void HiddenAndMovedCollidersAreSeenAsTheyAreNow()
    {
        var scene = Make(s => Box(s, "B", Vector3.Zero, "UI"));
        var b = scene.Find("B")!;
        var mask = Layers.GetMask("UI");
        b.SetActive(false);
        Assert.False(scene.Physics.Raycast(Down, 100f, mask, out _));
        b.SetActive(true);
        b.Transform.Position = new Vector3(5, 0, 0);
        Assert.False(scene.Physics.Raycast(Down, 100f, mask, out _));
        Assert.True(scene.Physics.Raycast(Down with { Origin = new Vector3(5, 0, 10) }, 100f, mask, out _));
    }

    [Fact]
    public void AnImpulseAtAPointMovesAndTurnsARigidBody()
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("t", s =>
        {
            var o = s.CreateObject("Crate");
            o.AddComponent<BoxCollider>().Size = Vector3.One;
            var rb = o.AddComponent<Rigidbody>();
            // With gravity off, the impulse is the only thing that can move the crate.
            rb.UseGravity = false;
        });
        var scene = host.Scenes.LoadNow("t");
        var crate = scene.Find("Crate")!;
        var rb = crate.GetComponent<Rigidbody>()!;
        // The push is off centre, so it also turns the crate: the arm (0.5, 0, 0) crossed with (0,
        // 0, -2) is (0, 1, 0), a spin about y only.
        rb.AddForceAtPosition(new Vector3(0, 0, -2), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        host.RunFrames(30);
        Assert.True(crate.Transform.Position.Z < -0.5f);
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 0.1f);
        // The ray is aimed at where the crate is now and runs along its spin axis, so it hits
        // whatever angle the crate has reached. The hit must lead back to the body as well as to
        // the collider.
        Assert.True(scene.Physics.Raycast(new Ray(crate.Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY), 10f, Layers.Everything, out var hit));
        Assert.Same(rb, hit.Rigidbody);
    }

    private sealed class Listener : Component
    {
        public List<string> Hits { get; } = new();
        /// <summary>
        /// Keeps the name of the other object in the contact, not of the one that carries this
        /// component.
        /// </summary>
        protected override void OnCollisionEnter(Collision c) => Hits.Add(c.GameObject.Name);
    }

    [Fact]
    public void AFallingBodyReportsItsCollision()
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("t", s =>
        {
            var ground = s.CreateObject("Ground");
            // Ground has a collider but no rigid body, so it stays put. It is 1 high around y = 0,
            // which puts its top at 0.5.
            ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            var ball = s.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0, 2, 0);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<Listener>();
        });
        var scene = host.Scenes.LoadNow("t");
        host.RunSeconds(2f);
        Assert.Contains("Ground", scene.Find("Ball")!.GetComponent<Listener>()!.Hits);
        // A ball of radius 0.5 resting on the top at 0.5 has its centre at 1.0; the range leaves
        // room for contact slack.
        Assert.InRange(scene.Find("Ball")!.Transform.Position.Y, 0.9f, 1.2f);
    }

    /// <summary>
    /// Setting the transform of a moving body must also move the simulated body. If the simulation
    /// kept its own pose, the next step would write back the old place, below y = -0.5 and at x =
    /// 0.
    /// </summary>
    [Fact]
    public void A_body_put_somewhere_by_hand_carries_on_from_there()
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("t", s =>
        {
            var ball = s.CreateObject("Ball");
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
        });
        var scene = host.Scenes.LoadNow("t");
        host.RunSeconds(0.5f);
        var ball = scene.Find("Ball")!;
        Assert.True(ball.Transform.Position.Y < -0.5f);
        ball.Transform.Position = new Vector3(3, 10, 0);
        ball.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        // One frame from rest lowers the ball by only a few millimetres, so y stays just under 10.
        host.RunFrames(1);
        Assert.Equal(3f, ball.Transform.Position.X, 3);
        Assert.InRange(ball.Transform.Position.Y, 9.9f, 10f);
    }
}
