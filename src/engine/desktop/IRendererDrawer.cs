namespace Tern;

/// <summary>
/// Draws one kind of renderer with raylib. The back-end calls it for every renderer of that type
/// (or of a type derived from it, when no closer drawer is registered) that a camera's queue holds,
/// with the camera's matrices set, depth testing on and, in the blended pass, depth writes off.
/// A new kind is a <see cref="Renderer"/> subclass plus an internal drawer in src/engine/desktop/,
/// registered with one line in <see cref="RaylibRenderBackend"/>'s constructor:
/// <code>RegisterDrawer(new ParticleSystemDrawer(shaders));</code>
/// The drawer reaches textures through <c>context.Cache</c>, shaders through <c>context.Shaders</c>,
/// batches through <c>context.Flush()</c> and culling through <c>context.SetCulling</c>; any other
/// state it changes (blend mode, shader mode) it puts back before it returns.
/// </summary>
public interface IRendererDrawer<in T> where T : Renderer
{
    void Draw(T renderer, DrawContext context);
}
