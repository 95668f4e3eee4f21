namespace Tern;

/// <summary>
/// Drawers by renderer type. A renderer is drawn by the drawer of its own type or, failing that, of
/// its closest base type; the answer is remembered per type. A type with no drawer is logged once
/// and its renderers are skipped.
/// </summary>
internal sealed class DrawerRegistry
{
    private abstract class Slot
    {
        public abstract void Draw(Renderer renderer, DrawContext context);
    }

    private sealed class Slot<T>(IRendererDrawer<T> drawer) : Slot where T : Renderer
    {
        public override void Draw(Renderer renderer, DrawContext context) => drawer.Draw((T)renderer, context);
    }

    private readonly HostLog log;
    private readonly Dictionary<Type, Slot> registered = new();
    private readonly Dictionary<Type, Slot?> resolved = new();

    public DrawerRegistry(HostLog log) => this.log = log;

    public void Register<T>(IRendererDrawer<T> drawer) where T : Renderer
    {
        ArgumentNullException.ThrowIfNull(drawer);
        registered[typeof(T)] = new Slot<T>(drawer);
        resolved.Clear();
    }

    /// <summary>False when no drawer takes the renderer's type.</summary>
    public bool Draw(Renderer renderer, DrawContext context)
    {
        var type = renderer.GetType();
        if (!resolved.TryGetValue(type, out var slot))
        {
            for (var t = type; t != null && slot == null; t = t.BaseType) registered.TryGetValue(t, out slot);
            if (slot == null) log.Warning($"no drawer for {type.Name}; its renderers are not drawn");
            resolved[type] = slot;
        }
        if (slot == null) return false;
        slot.Draw(renderer, context);
        return true;
    }
}
