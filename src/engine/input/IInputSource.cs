namespace Tern;

/// <summary>Fills a frame's touches and held keys; the desktop window or a test.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
