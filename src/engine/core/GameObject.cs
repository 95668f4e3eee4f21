namespace Tern;

/// <summary>A named node of a scene: a transform, a layer, an active flag and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public int Layer { get; set; }
    public string? Tag { get; set; }

    /// <summary>Marked to move into the next scene instead of ending with this one.</summary>
    public bool KeepOnLoad { get; private set; }

    /// <summary>True from the moment Destroy is asked for; the object leaves the scene at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf || t.GameObject.IsDestroyed) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public GameObject? Parent => Transform.Parent?.GameObject;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var before = ActiveInHierarchy;
        activeSelf = value;
        var after = ActiveInHierarchy;
        if (before != after) Scene.OnActivationChanged(this, after);
    }

    public void KeepAcrossLoads()
    {
        // Only roots can move between scenes.
        Transform.SetParent(null, true);
        KeepOnLoad = true;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (c.GameObject != null) throw new InvalidOperationException("component already attached");
        c.GameObject = this;
        components.Add(c);
        Scene.OnComponentAdded(c);
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsRemoved) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsRemoved) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>Components of a kind on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    private static void Collect<T>(GameObject o, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.ActiveInHierarchy) return;
        foreach (var c in o.components)
            if (c is T t && !c.IsRemoved) list.Add(t);
        foreach (var child in o.Transform.Children)
            Collect(child.GameObject, list, includeInactive);
    }

    /// <summary>
    /// Calls <paramref name="method"/> on every component of this object and of the active
    /// objects below it, depth first, enabled or not: a void method taking the argument's type,
    /// else one taking nothing. No receiver is needed; a receiver that throws is logged and the
    /// rest still hear it.
    /// </summary>
    public void BroadcastMessage(string method, object? arg = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (!ActiveInHierarchy) return;
        // Taken first, so a receiver that adds or removes objects does not upset the walk.
        var targets = GetComponentsInChildren<Component>();
        var argType = arg?.GetType();
        object?[] args = { arg };
        foreach (var c in targets)
        {
            if (c.IsRemoved) continue;
            var r = MessageMethods.Find(c.GetType(), method, argType);
            if (r.Method == null) continue;
            try { r.Method.Invoke(c, r.TakesArgument ? args : null); }
            catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException != null)
            {
                Scene.Host.Log.Exception(ex.InnerException, $"message {method} to {c.GetType().Name} on \"{c.GameObject.Name}\"");
            }
        }
    }

    /// <summary>Finds a descendant by name, or by a path of names joined with '/'.</summary>
    public GameObject? FindChild(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            GameObject? cur = this;
            foreach (var part in nameOrPath.Split('/'))
            {
                cur = cur?.Transform.Children.Select(c => c.GameObject).FirstOrDefault(g => g.Name == part);
                if (cur == null) return null;
            }
            return cur;
        }
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.Name == nameOrPath) return child.GameObject;
            var deep = child.GameObject.FindChild(nameOrPath);
            if (deep != null) return deep;
        }
        return null;
    }

    public override string ToString() => Name;
}
