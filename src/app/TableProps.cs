using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>The cans and bottles that stand on a plank to be shot off it.</summary>
public static class TableProps
{
    /// <summary>A can or a bottle standing on a plank (its centre at <paramref name="plank"/>) at <paramref name="x"/> along it.</summary>
    public static Rigidbody CanOrBottle(Scene s, Vector3 plank, float x, bool bottle, Color colour)
    {
        var h = bottle ? 0.26f : 0.12f;
        var o = s.CreateObject(bottle ? "Bottle" : "Can");
        o.Transform.Position = plank + new Vector3(x, 0.025f + h / 2 + 0.002f, 0);
        var look = s.CreateObject("Look", o);
        look.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var r = look.AddComponent<MeshRenderer>();
        if (bottle)
        {
            r.Mesh = new RigMeshes()
                .Tube(new Vector3(0, 0, -0.035f), 0.035f, 0.035f, 0.19f, Quaternion.Identity, 20)
                .Tube(new Vector3(0, 0, 0.08f), 0.035f, 0.012f, 0.04f, Quaternion.Identity, 20)
                .Tube(new Vector3(0, 0, 0.115f), 0.012f, 0.012f, 0.03f, Quaternion.Identity, 14)
                .ToMesh("Bottle");
            r.Material = new Material(colour) { Specular = 0.9f, Shininess = 90 };
        }
        else
        {
            r.Mesh = Primitives.Cylinder(0.033f, 0.033f, h, 24);
            r.Material = new Material(colour) { Specular = 0.7f, Shininess = 50 };
        }
        o.AddComponent<BoxCollider>().Size = new Vector3(bottle ? 0.07f : 0.066f, h, bottle ? 0.07f : 0.066f);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = bottle ? 0.45f : 0.3f;
        return body;
    }
}
