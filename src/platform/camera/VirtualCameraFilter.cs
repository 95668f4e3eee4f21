using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>The virtual camera's outdoor view as a full-screen shader pass; what it shows depends on its seed.</summary>
public sealed class VirtualCameraFilter : ImageFilter
{
    public const string Shader = "Shaders/VirtualCamera";

    public VirtualCameraFilter()
    {
        Declare("seed", 0f);
        // Where the sun stands, as fractions of the picture's width and height from its top left.
        Declare("sun", new Vector2(0.5f, 0.16f));
    }

    public override string ShaderPath => Shader;
}
