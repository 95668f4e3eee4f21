using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Gloved hands and sleeves for the rig, from the engine's primitives: the right hand round the
/// grip with its finger on the trigger, the left hand cupping the fore-end. Each hand's origin is
/// where it holds: the grip's middle, or the underside of the fore-end.
/// </summary>
public static class RifleHands
{
    public static readonly Color GloveColor = Color.FromHex("#34332F");
    public static readonly Color SleeveColor = Color.FromHex("#4B5438");

    private static Mesh? right, rightSleeve, left, leftSleeve;

    public static GameObject Right(Scene s, GameObject parent)
    {
        right ??= RightGlove();
        rightSleeve ??= new RigMeshes()
            .Limb(new(0.034f, -0.032f, 0.088f), new(0.1f, -0.17f, 0.38f), 0.036f, 0.05f)
            .Tube(new(0.036f, -0.036f, 0.094f), 0.039f, 0.039f, 0.026f, HitRay.FromTo(Vector3.UnitZ, Vector3.Normalize(new Vector3(0.066f, -0.138f, 0.292f))))
            .ToMesh("RightSleeve");
        return Hand(s, parent, "RightHand", right, rightSleeve);
    }

    public static GameObject Left(Scene s, GameObject parent)
    {
        left ??= LeftGlove();
        leftSleeve ??= new RigMeshes()
            .Limb(new(-0.012f, -0.05f, 0.072f), new(-0.13f, -0.23f, 0.4f), 0.035f, 0.05f)
            .Tube(new(-0.014f, -0.053f, 0.078f), 0.038f, 0.038f, 0.026f, HitRay.FromTo(Vector3.UnitZ, Vector3.Normalize(new Vector3(-0.118f, -0.18f, 0.328f))))
            .ToMesh("LeftSleeve");
        return Hand(s, parent, "LeftHand", left, leftSleeve);
    }

    private static GameObject Hand(Scene s, GameObject parent, string name, Mesh glove, Mesh sleeve)
    {
        var hand = s.CreateObject(name, parent);
        Part(s, hand, "Glove", glove, new Material(GloveColor) { Name = "glove", Specular = 0.12f, Shininess = 12 });
        Part(s, hand, "Sleeve", sleeve, new Material(SleeveColor) { Name = "sleeve", Specular = 0.04f, Shininess = 6 });
        return hand;
    }

    private static void Part(Scene s, GameObject hand, string name, Mesh mesh, Material material)
    {
        var r = s.CreateObject(name, hand).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    private static Mesh RightGlove()
    {
        var m = new RigMeshes();
        // Palm and the back of the hand on the right of the grip.
        m.Box(new(0.026f, 0.002f, 0.014f), new(0.022f, 0.074f, 0.068f), new(6, 0, -8));
        m.Limb(new(0.026f, 0.03f, 0.03f), new(0.026f, -0.03f, 0.03f), 0.016f, 0.015f);
        // Middle, ring and little fingers round the front of the grip to its left side.
        float[] heights = { 0.014f, -0.006f, -0.026f };
        for (var i = 0; i < heights.Length; i++)
        {
            var y = heights[i];
            var r = i == 2 ? 0.0075f : 0.0088f;
            m.Limb(new(0.024f, y, -0.014f), new(0.004f, y - 0.002f, -0.03f), r, r);
            m.Limb(new(0.004f, y - 0.002f, -0.03f), new(-0.02f, y - 0.004f, -0.018f), r, r * 0.92f);
            m.Limb(new(-0.02f, y - 0.004f, -0.018f), new(-0.024f, y - 0.005f, 0.0f), r * 0.92f, r * 0.85f);
        }
        // The index finger reaches forward and curls onto the trigger.
        m.Limb(new(0.022f, 0.034f, -0.01f), new(0.014f, 0.047f, -0.038f), 0.0085f, 0.008f);
        m.Limb(new(0.014f, 0.047f, -0.038f), new(0.005f, 0.044f, -0.056f), 0.008f, 0.0075f);
        m.Limb(new(0.005f, 0.044f, -0.056f), new(0.0f, 0.036f, -0.062f), 0.0075f, 0.007f);
        // The thumb over the top of the grip.
        m.Limb(new(0.022f, 0.036f, 0.034f), new(-0.004f, 0.05f, 0.012f), 0.011f, 0.0095f);
        m.Limb(new(-0.004f, 0.05f, 0.012f), new(-0.022f, 0.043f, -0.008f), 0.0095f, 0.0085f);
        // Wrist.
        m.Limb(new(0.026f, -0.006f, 0.048f), new(0.033f, -0.03f, 0.09f), 0.025f, 0.027f);
        return m.ToMesh("RightGlove");
    }

    private static Mesh LeftGlove()
    {
        var m = new RigMeshes();
        // The palm under the fore-end.
        m.Box(new(0.0f, -0.014f, 0.004f), new(0.05f, 0.02f, 0.074f), new(-4, 0, 6));
        m.Limb(new(0.0f, -0.02f, 0.04f), new(0.0f, -0.02f, -0.03f), 0.014f, 0.014f);
        // Fingers up its left side, curling in over the edge.
        float[] along = { -0.028f, -0.009f, 0.01f, 0.028f };
        for (var i = 0; i < along.Length; i++)
        {
            var z = along[i];
            var r = i == 3 ? 0.0082f : 0.0094f;
            m.Limb(new(-0.018f, -0.016f, z), new(-0.031f, 0.004f, z - 0.002f), r, r);
            m.Limb(new(-0.031f, 0.004f, z - 0.002f), new(-0.025f, 0.024f, z - 0.004f), r, r * 0.92f);
            m.Limb(new(-0.025f, 0.024f, z - 0.004f), new(-0.014f, 0.032f, z - 0.005f), r * 0.92f, r * 0.84f);
        }
        // The thumb along the right side.
        m.Limb(new(0.022f, -0.012f, 0.024f), new(0.031f, 0.012f, -0.006f), 0.011f, 0.0095f);
        m.Limb(new(0.031f, 0.012f, -0.006f), new(0.027f, 0.026f, -0.03f), 0.0095f, 0.0085f);
        // Wrist.
        m.Limb(new(0.0f, -0.024f, 0.038f), new(-0.01f, -0.048f, 0.076f), 0.024f, 0.026f);
        return m.ToMesh("LeftGlove");
    }
}
