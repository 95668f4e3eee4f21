/*
 * Checks the camera filter kinds without drawing them: which kinds the menu list holds, that each
 * attaches to a camera with its files in place, and that its default values lie in range. The two
 * theories take their cases from CameraFilters.All, so a kind added there is tested at once, while
 * the Kinds list here has to be kept in step by hand.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Effects.Filters;

public sealed class CameraFiltersTests
{
    // The effects menu's kinds, by name: BlackAndBlue is the one behind the "BlackAndWhite" entry.
    private static readonly string[] Kinds =
    {
        "Anaglyph3D", "BlackAndBlue", "BlackAndRed", "BleachBypass", "CircularBlur", "ColoredRays", "Colorization",
        "Dreamy", "Drunk", "DuoTone", "Emboss", "Headache", "Laplacian", "Lens", "LowResolution", "Negative",
        "NightVision", "NormalMapDistortion", "Posterization", "RadialBlur", "Ripple", "Scanner", "Shadows2D",
        "Sobel", "ThermalVision", "Waves", "Wiggle",
    };

    public static TheoryData<Type> All() => new(CameraFilters.All);

    [Fact]
    public void TheMenuOffersExactlyTheKindsItNames()
    {
        // The sequences are compared in order, so a new kind must be put at the same place in both
        // lists.
        Assert.Equal(Kinds, CameraFilters.All.Select(t => t.Name));
        Assert.All(CameraFilters.All, t => Assert.Equal("Talvane", t.Namespace));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void EachKindAttachesByTypeWithAShaderAndPicturesThatExist(Type kind)
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("t", s =>
        {
            var cam = s.CreateObject("Cam");
            cam.AddComponent<Camera>();
            var fx = s.CreateObject("Fx").AddComponent<EffectsController>();
            fx.cameras = [cam];
            // The kind is known only as a Type at run time, so the generic method is closed over
            // it by reflection. The cameras are assigned first because the filter is expected on
            // one of them.
            typeof(EffectsController).GetMethod(nameof(EffectsController.applyCameraEffect))!.MakeGenericMethod(kind).Invoke(fx, null);
        });
        var scene = host.Scenes.LoadNow("t");
        var filter = Assert.Single(scene.Find("Cam")!.GetComponent<Camera>()!.Filters);
        Assert.IsType(kind, filter);

        var root = RepoPaths.Resources;
        Assert.True(File.Exists(Path.Combine(root, filter.ShaderPath + ".fs")), filter.ShaderPath);
        // The text must begin with the version line itself; even a comment above it fails the
        // test.
        Assert.StartsWith("#version 330", File.ReadAllText(Path.Combine(root, filter.ShaderPath + ".fs")));
        // Texture paths, like shader paths, are written without an extension, which is added here.
        foreach (var u in filter.Uniforms.Where(u => u.Kind == FilterUniformKind.Texture))
            Assert.True(File.Exists(Path.Combine(root, u.TexturePath + ".png")), u.TexturePath);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void DefaultsAreUsable(Type kind)
    {
        // Created outside a scene, so a kind needs a public parameterless constructor and defaults
        // that are ready without any hook having run.
        var filter = (ImageFilter)Activator.CreateInstance(kind)!;
        foreach (var u in filter.Uniforms)
        {
            var v = u.Default;
            switch (u.Kind)
            {
                // A float uniform keeps its value in X. Zero fails and 100 still passes; NaN and
                // infinity are turned away by IsFinite.
                case FilterUniformKind.Float:
                    Assert.True(float.IsFinite(v.X) && v.X > 0 && v.X <= 100, $"{kind.Name}.{u.Name} = {v.X}");
                    break;
                case FilterUniformKind.Vector2:
                    // Points on the screen, 0..1 from the bottom left.
                    Assert.True(v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1, $"{kind.Name}.{u.Name} = {v}");
                    break;
                case FilterUniformKind.Vector4:
                    Assert.True(new[] { v.X, v.Y, v.Z, v.W }.All(c => c is >= 0 and <= 1), $"{kind.Name}.{u.Name} = {v}");
                    break;
                case FilterUniformKind.Texture:
                    Assert.False(string.IsNullOrEmpty(u.TexturePath));
                    break;
                // A uniform of another kind fails on purpose: it needs a case of its own here,
                // with its own range.
                default:
                    Assert.Fail($"{kind.Name}.{u.Name} is a {u.Kind}, which no filter of the menu uses");
                    break;
            }
        }
    }
}
