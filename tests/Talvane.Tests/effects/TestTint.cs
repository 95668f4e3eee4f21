using Tern;

namespace Talvane.Tests.Effects;

/// <summary>A filter kind for the popup's tests; nothing draws it.</summary>
public sealed class TestTint : ImageFilter
{
    public override string ShaderPath => "Shaders/TestTint";
}
