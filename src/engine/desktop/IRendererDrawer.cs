namespace Tern;

/// <summary>
/// Draws one kind of renderer with raylib. The back-end calls it for every renderer of that type
/// (or a type derived from it, when no closer drawer is registered) that a camera's queue holds,
/// with the camera's matrices already set and depth testing on. A new kind registers its drawer in
/// <see cref="RaylibRenderBackend"/>'s constructor with one line:
/// <c>RegisterDrawer(new ParticleSystemDrawer(context));</c>
/// </summary>
public interface IRendererDrawer<in T> where T : Renderer
{
    void Draw(T renderer, DrawContext context);
}
