using Tern;

namespace Talvane.Tests.Effects;

/// <summary>A second filter kind for the popup's tests.</summary>
public sealed class TestBlue : ImageFilter
{
    public override string ShaderPath => "Shaders/TestBlue";
}
