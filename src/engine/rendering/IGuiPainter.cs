using System.Numerics;

namespace Tern;

/// <summary>Immediate drawing in window pixels (origin bottom left) during the GUI pass.</summary>
public interface IGuiPainter
{
    void Rect(Vector2 position, Vector2 size, Color color);
    void Text(string text, Vector2 position, float pixelHeight, Color color, string font = "Roboto-Regular");
    void Picture(Texture texture, Vector2 position, Vector2 size, Color tint);
}
