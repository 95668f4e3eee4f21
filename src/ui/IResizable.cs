using System.Numerics;

namespace Talvane;

/// <summary>A control that can lay itself out at a size a container gives it.</summary>
public interface IResizable
{
    Vector2 Size { get; }
    void Resize(Vector2 size);
}
