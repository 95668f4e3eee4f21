namespace Tern;

/// <summary>
/// One loaded scene: its objects, its physics world and the lifecycle bookkeeping of its components.
/// Additions made while a scene or a template is being built are held back and their
/// creation and enable hooks fire only once the whole batch is in.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> pendingHooks = new();
    private readonly List<GameObject> pendingDestroy = new();
    private int batchDepth;
    private PhysicsWorld? physics;
    // Components in frame-step order (stable by order of addition); null when it must be rebuilt.
    private List<Component>? stepOrder;

    internal Scene(EngineHost host, string name)
    {
        Host = host;
        Name = name;
        batchDepth = 1; // a scene is built as one batch, released by Activate
    }

    public string Name { get; }
    public EngineHost Host { get; }
    public bool IsLive { get; private set; }
    public bool IsUnloaded { get; private set; }
    public IReadOnlyList<GameObject> Objects => objects;
    public IReadOnlyList<Component> AllComponents => components;

    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);
    internal bool HasPhysics => physics != null;

    public IEnumerable<GameObject> Roots => objects.Where(o => o.Transform.Parent == null);

    public GameObject CreateObject(string name, GameObject? parent = null, string? layer = null)
    {
        var o = new GameObject(this, name);
        if (layer != null) o.Layer = Layers.NameToLayer(layer);
        else if (parent != null) o.Layer = parent.Layer;
        objects.Add(o);
        if (parent != null) o.Transform.SetParent(parent.Transform);
        return o;
    }

    /// <summary>Builds a template's objects under a parent and fires their hooks as one batch.</summary>
    public GameObject Instantiate(Template template, GameObject? parent = null)
    {
        batchDepth++;
        GameObject root;
        try { root = template.Build(this, parent); }
        finally { EndBatch(); }
        return root;
    }

    /// <summary>Runs a build step whose additions fire their hooks together at the end.</summary>
    public void Batch(Action build)
    {
        batchDepth++;
        try { build(); }
        finally { EndBatch(); }
    }

    /// <summary>First active object with the name; hidden ones too when asked.</summary>
    public GameObject? Find(string name, bool includeInactive = false)
    {
        foreach (var o in objects)
            if (o.Name == name && !o.IsDestroyed && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsRemoved && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var subtree = new List<GameObject> { obj };
        subtree.AddRange(obj.Transform.Descendants().Select(t => t.GameObject));
        foreach (var o in subtree)
        {
            o.IsDestroyed = true;
            pendingDestroy.Add(o);
        }
    }

    /// <summary>
    /// Takes one component off its object at once: its disable and destroy hooks run now, so a
    /// second call in the same frame finds the next component of that kind.
    /// </summary>
    public void Destroy(Component c)
    {
        if (c.IsRemoved || c.GameObject.Scene != this) return;
        Disable(c);
        if (c.Created) Host.Call(c, "on destroy", c.OnDestroy);
        c.IsRemoved = true;
        Host.Scheduler.Cancel(c, null);
        Host.Routines.StopAll(c);
        components.Remove(c);
        pendingHooks.Remove(c);
        stepOrder = null;
        c.GameObject.RemoveComponentInternal(c);
    }

    internal void Activate()
    {
        IsLive = true;
        EndBatch();
    }

    private void EndBatch()
    {
        if (--batchDepth > 0 || !IsLive) return;
        while (pendingHooks.Count > 0)
        {
            var batch = pendingHooks.ToArray();
            pendingHooks.Clear();
            foreach (var c in batch) Create(c);
            foreach (var c in batch) TryEnable(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        components.Add(c);
        stepOrder = null;
        if (batchDepth > 0 || !IsLive) { pendingHooks.Add(c); return; }
        Create(c);
        TryEnable(c);
    }

    private void Create(Component c)
    {
        if (c.Created || c.IsRemoved) return;
        c.Created = true;
        Host.Call(c, "on creation", c.OnCreate);
    }

    private void TryEnable(Component c)
    {
        if (!c.Created || c.EnabledHookDone || !c.IsActiveAndEnabled) return;
        c.EnabledHookDone = true;
        Host.Call(c, "on enable", c.OnEnable);
    }

    private void Disable(Component c)
    {
        if (!c.EnabledHookDone) return;
        c.EnabledHookDone = false;
        Host.Routines.StopAll(c);
        Host.Call(c, "on disable", c.OnDisable);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!IsLive || batchDepth > 0) return;
        if (c.IsActiveAndEnabled) TryEnable(c); else Disable(c);
    }

    internal void OnActivationChanged(GameObject root, bool nowActive)
    {
        if (!IsLive || batchDepth > 0) return;
        var list = new List<Component>();
        Gather(root, list);
        foreach (var c in list)
        {
            if (nowActive) TryEnable(c);
            else Disable(c);
        }
    }

    private static void Gather(GameObject o, List<Component> list)
    {
        list.AddRange(o.Components);
        foreach (var ch in o.Transform.Children) Gather(ch.GameObject, list);
    }

    /// <summary>A snapshot of the components that take frame steps now.</summary>
    internal List<Component> Running()
    {
        // The step order changes only when components come or go, not every phase of every frame.
        stepOrder ??= components.Select((c, i) => (c, i)).OrderBy(p => p.c.ExecutionOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
        var list = new List<Component>(stepOrder.Count);
        foreach (var c in stepOrder)
            if (c.Created && !c.IsRemoved && c.IsActiveAndEnabled) list.Add(c);
        return list;
    }

    internal void RunPendingStarts()
    {
        // Starts may add components; those start in the same pass.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Started || !c.Created || c.IsRemoved || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Host.Call(c, "before the first frame", c.Start);
        }
    }

    internal void ProcessDestroys()
    {
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            // Children first, so a parent's destroy hook still sees nothing half-removed above it.
            foreach (var o in batch.Reverse()) RemoveObject(o);
        }
    }

    private void RemoveObject(GameObject o)
    {
        if (!objects.Contains(o)) return;
        foreach (var c in o.Components.ToArray())
        {
            Disable(c);
            if (c.Created) Host.Call(c, "on destroy", c.OnDestroy);
            c.IsRemoved = true;
            Host.Scheduler.Cancel(c, null);
            Host.Routines.StopAll(c);
            components.Remove(c);
            stepOrder = null;
        }
        o.Transform.Parent?.DetachChild(o.Transform);
        objects.Remove(o);
    }

    /// <summary>Ends every object but the kept ones, which the next scene takes over.</summary>
    internal List<GameObject> Unload()
    {
        var kept = objects.Where(o => o.Transform.Parent == null && o.KeepOnLoad && !o.IsDestroyed).ToList();
        var keptAll = new HashSet<GameObject>(kept.SelectMany(k => k.Transform.Descendants().Select(t => t.GameObject).Prepend(k)));
        foreach (var o in objects.ToArray())
            if (!keptAll.Contains(o) && !o.IsDestroyed) { o.IsDestroyed = true; pendingDestroy.Add(o); }
        ProcessDestroys();
        foreach (var o in keptAll)
        {
            objects.Remove(o);
            foreach (var c in o.Components) components.Remove(c);
            stepOrder = null;
        }
        physics?.Dispose();
        physics = null;
        IsUnloaded = true;
        IsLive = false;
        return keptAll.ToList();
    }

    /// <summary>Takes over objects kept from the previous scene, hooks already run.</summary>
    internal void Adopt(IEnumerable<GameObject> kept)
    {
        foreach (var o in kept)
        {
            o.Scene = this;
            objects.Add(o);
            foreach (var c in o.Components) components.Add(c);
            stepOrder = null;
        }
        // The old scene's physics world is gone with it: kept bodies and colliders join this one.
        var comps = kept.SelectMany(o => o.Components).Where(c => c.Created && !c.IsRemoved).ToList();
        foreach (var c in comps.OfType<Collider>()) c.Shape = null;
        foreach (var rb in comps.OfType<Rigidbody>()) { rb.Body = null; Physics.Register(rb); }
        foreach (var c in comps.OfType<Collider>())
            if (c.Shape == null) Physics.Register(c);
    }

    public override string ToString() => Name;
}
