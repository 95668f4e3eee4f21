/*
 * Checks the named uniforms of ImageFilter and its Resolution setter. The nested filters declare
 * uniforms with Declare or DeclareTexture, and the tests then write and read them by name and
 * kind. A refused call must throw and leave the earlier value in place, so several tests read the
 * value again after the throw.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Rendering;

public sealed class ImageFilterTests
{
    private sealed class Tint : ImageFilter
    {
        public Tint()
        {
            Declare("amount", 0.25f);
            Declare("center", new Vector2(0.5f, 0.5f));
            Declare("color", new Color(1, 0, 0, 0.5f));
        }

        public override string ShaderPath => "Shaders/Tint";
    }

    /// <summary>
    /// Declares on demand instead of in its constructor, so construction succeeds and the exception
    /// a test sees comes from Add.
    /// </summary>
    private sealed class Declares(string name) : ImageFilter
    {
        public override string ShaderPath => "Shaders/X";
        public void Add() => Declare(name, 1f);
    }

    [Fact]
    public void UniformsStartAtTheirDefaultsAndTakeNewValuesUntilReset()
    {
        var f = new Tint();
        // Uniforms lists them in the order they were declared, and a Color counts as a Vector4
        // kind.
        Assert.Equal(new[] { "amount", "center", "color" }, f.Uniforms.Select(u => u.Name));
        Assert.Equal(new[] { FilterUniformKind.Float, FilterUniformKind.Vector2, FilterUniformKind.Vector4 }, f.Uniforms.Select(u => u.Kind));
        Assert.Equal(0.25f, f.GetFloat("amount"));
        Assert.Equal(new Vector4(1, 0, 0, 0.5f), f.GetVector("color"));

        f.Set("amount", 0.75f);
        f.Set("center", new Vector2(0.1f, 0.9f));
        f.Set("color", Color.Blue);
        Assert.Equal(0.75f, f.GetFloat("amount"));
        // A Vector2 is read back as a Vector4 with zeros in z and w.
        Assert.Equal(new Vector4(0.1f, 0.9f, 0, 0), f.GetVector("center"));
        Assert.Equal(new Vector4(0, 0, 1, 1), f.GetVector("color"));

        f.ResetUniforms();
        Assert.Equal(0.25f, f.GetFloat("amount"));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), f.GetVector("center"));
    }

    [Fact]
    public void UnknownNamesAndWrongKindsAreRefused()
    {
        var f = new Tint();
        // Two letters are swapped, so this name was not declared; taking it silently would hide a
        // typo in the caller.
        Assert.Throws<KeyNotFoundException>(() => f.Set("amonut", 1f));
        Assert.Throws<ArgumentException>(() => f.Set("amount", new Vector3(1, 2, 3)));
        Assert.Throws<ArgumentException>(() => f.GetFloat("center"));
        Assert.Equal(0.25f, f.GetFloat("amount"));
    }

    [Theory]
    [InlineData("time")]
    [InlineData("resolution")]
    [InlineData("texture0")]
    [InlineData("")]
    public void NamesTheRendererSetsOrEmptyOnesCannotBeDeclared(string name)
    {
        Assert.ThrowsAny<ArgumentException>(() => new Declares(name).Add());
    }

    [Fact]
    public void ANameIsDeclaredOnce()
    {
        var f = new Declares("strength");
        f.Add();
        Assert.Throws<ArgumentException>(f.Add);
        // The refused second declaration must not leave a second entry behind.
        Assert.Single(f.Uniforms);
    }

    private sealed class Glass : ImageFilter
    {
        public Glass()
        {
            DeclareTexture("normalMap", "Pictures/A");
            Declare("strength", 0.1f);
        }

        public override string ShaderPath => "Shaders/Glass";
    }

    [Fact]
    public void ATextureUniformKeepsItsPathUntilResetAndIsNotANumber()
    {
        var f = new Glass();
        Assert.Equal(FilterUniformKind.Texture, f.Uniforms[0].Kind);
        f.SetTexture("normalMap", "Pictures/B");
        Assert.Equal("Pictures/B", f.GetTexture("normalMap"));
        f.ResetUniforms();
        Assert.Equal("Pictures/A", f.GetTexture("normalMap"));

        // A texture uniform and a number uniform each refuse the other's setter, and an empty path
        // does not count as a texture.
        Assert.Throws<ArgumentException>(() => f.Set("normalMap", 1f));
        Assert.Throws<ArgumentException>(() => f.SetTexture("strength", "Pictures/B"));
        Assert.Throws<ArgumentException>(() => f.SetTexture("normalMap", ""));
        Assert.Equal("Pictures/A", f.GetTexture("normalMap"));
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void AResolutionShareOutsideAQuarterToWholeIsRefused(float share)
    {
        // The lower bound itself is accepted. NaN has its own row because it compares false with
        // both bounds, so a check for "below or above" would let it through.
        var f = new Tint { Resolution = 0.25f };
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Resolution = share);
        Assert.Equal(0.25f, f.Resolution);
    }
}
