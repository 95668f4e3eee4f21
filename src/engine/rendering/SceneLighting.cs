using System.Numerics;

namespace Tern;

/// <summary>
/// The lights of a frame as the lit shader takes them: up to <see cref="MaxLights"/> lights and a
/// sky/ground ambient. A scene without any <see cref="Light"/> or <see cref="AmbientLight"/> gets
/// the default rig (a warm key light from the upper left, a cool fill from the right and a neutral
/// ambient), so that lit meshes never come out black; a scene with any of them gets exactly those.
/// The lights are the first <see cref="MaxLights"/> in scene order, listed directional ones first,
/// then point, then spot lights, so that the shader can run a fixed loop for each type.
/// </summary>
public sealed class SceneLighting
{
    public const int MaxLights = 4;

    public static readonly Vector3 DefaultKeyDirection = Vector3.Normalize(new Vector3(-0.45f, 0.8f, 0.4f));
    public static readonly Color DefaultKeyColor = new(1.0f, 0.96f, 0.9f);
    public static readonly Vector3 DefaultFillDirection = Vector3.Normalize(new Vector3(0.7f, 0.15f, 0.35f));
    public static readonly Color DefaultFillColor = new(0.22f, 0.26f, 0.32f);
    public static readonly Color DefaultSkyColor = new(0.34f, 0.37f, 0.42f);
    public static readonly Color DefaultGroundColor = new(0.17f, 0.15f, 0.13f);

    private readonly LightData[] lights = new LightData[MaxLights];
    private readonly LightData[] sorted = new LightData[MaxLights];

    public int Count { get; private set; }
    public int DirectionalCount { get; private set; }
    public int PointCount { get; private set; }
    public int SpotCount { get; private set; }
    /// <summary>Bit i is set when light i makes highlights (its specular is above zero).</summary>
    public int SpecularMask { get; private set; }
    public LightData this[int index] => index < Count ? sorted[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public Vector3 SkyColor { get; private set; }
    public Vector3 GroundColor { get; private set; }
    /// <summary>True when the scene had no light components and the default rig stands in.</summary>
    public bool IsDefault { get; private set; }

    internal void Clear()
    {
        Count = DirectionalCount = PointCount = SpotCount = SpecularMask = 0;
        SkyColor = GroundColor = Vector3.Zero;
        IsDefault = false;
    }

    /// <summary>After the lights are in: lists them by type, keeping scene order within a type.</summary>
    internal void Finish()
    {
        var n = 0;
        for (var type = LightType.Directional; type <= LightType.Spot; type++)
        {
            var start = n;
            for (var i = 0; i < Count; i++)
                if (lights[i].Type == type) sorted[n++] = lights[i];
            var count = n - start;
            if (type == LightType.Directional) DirectionalCount = count;
            else if (type == LightType.Point) PointCount = count;
            else SpotCount = count;
        }
        SpecularMask = 0;
        for (var i = 0; i < Count; i++)
            if (sorted[i].Specular > 0) SpecularMask |= 1 << i;
    }

    internal void Add(Light light)
    {
        if (Count == MaxLights) return;
        var t = light.Transform;
        var c = light.Color;
        var color = new Vector3(c.R, c.G, c.B) * MathF.Max(0, light.Intensity);
        var forward = Vector3.Normalize(t.Forward);
        var half = Math.Clamp(light.SpotAngle, 0.1f, 179.9f) * MathF.PI / 360f;
        lights[Count++] = new LightData(light.Type, t.Position,
            light.Type == LightType.Directional ? -forward : forward,
            color, MathF.Max(light.Range, 1e-4f), MathF.Cos(half), MathF.Cos(half * 0.8f), light.Specular);
    }

    internal void SetAmbient(AmbientLight ambient)
    {
        SkyColor = Rgb(ambient.SkyColor);
        GroundColor = Rgb(ambient.GroundColor);
    }

    internal void UseDefault()
    {
        Count = 0;
        lights[Count++] = new LightData(LightType.Directional, Vector3.Zero, DefaultKeyDirection, Rgb(DefaultKeyColor), 0, 0, 0, 1);
        lights[Count++] = new LightData(LightType.Directional, Vector3.Zero, DefaultFillDirection, Rgb(DefaultFillColor), 0, 0, 0, 0);
        SkyColor = Rgb(DefaultSkyColor);
        GroundColor = Rgb(DefaultGroundColor);
        IsDefault = true;
        Finish();
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
