using System.Collections;

namespace Tern;

/// <summary>
/// Behaviour attached to an object. The host calls the virtual hooks in the fixed order
/// written down in <see cref="EngineHost.Step"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public EngineHost Host => GameObject.Scene.Host;
    public GameTime Time => Host.Time;
    public InputState Input => Host.Input;
    public HostLog Log => Host.Log;
    public string Name => GameObject.Name;

    internal bool Created;
    internal bool Started;
    internal bool EnabledHookDone;
    internal bool IsRemoved;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Scene.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on a live object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsRemoved && GameObject.ActiveInHierarchy;

    /// <summary>
    /// Lower orders take their frame steps first; equal ones run in the order they were added.
    /// Input readers that others poll use a negative order.
    /// </summary>
    public virtual int ExecutionOrder => 0;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGui(IGuiPainter gui) { }
    protected internal virtual void OnPostRender(Camera camera) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }


    // Delayed calls and routines owned by this component.

    public ScheduledCall Invoke(string methodName, float delay) =>
        Host.Scheduler.Add(this, methodName, delay, -1f);

    public ScheduledCall InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Host.Scheduler.Add(this, methodName, delay, repeatRate);

    public void CancelInvoke(string? methodName = null) => Host.Scheduler.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Host.Scheduler.IsPending(this, methodName);

    public Routine StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    public void Destroy(GameObject obj) => Scene.Destroy(obj);
    public void Destroy(Component component) => Scene.Destroy(component);
}
