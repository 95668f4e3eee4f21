/*
 * Records the order of component hooks as plain strings for tests to compare. Each hook passes a
 * short name through one helper, which puts the tag in front if there is one; recorders that are
 * given the same list produce one common timeline.
 */
using Tern;

namespace Talvane.Tests.Engine;

/// <summary>Writes the name of every hook it gets into a shared list.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Hides the inherited member of the same name. Entries made before a test assigns its own list
    /// stay in the old one.
    /// </summary>
    public new List<string> Log { get; set; } = new();
    public string Tag { get; set; } = "";
    public Action? OnUpdate { get; set; }

    private void Add(string hook) => Log.Add(Tag.Length > 0 ? $"{Tag}.{hook}" : hook);

    protected override void OnCreate() => Add("create");
    protected override void OnEnable() => Add("enable");
    protected override void Start() => Add("start");
    protected override void FixedUpdate() => Add("fixed");
    /// <summary>
    /// Logged before the callback runs, so whatever the callback causes comes later in the list.
    /// </summary>
    protected override void Update() { Add("update"); OnUpdate?.Invoke(); }
    protected override void LateUpdate() => Add("late");
    protected override void OnPostRender(Camera camera) => Add("postrender");
    protected override void OnGui(IGuiPainter gui) => Add("gui");
    protected override void OnDisable() => Add("disable");
    protected override void OnDestroy() => Add("destroy");

    /// <summary>
    /// Not an engine hook: it is logged only when something calls it.
    /// </summary>
    public void Delayed() => Add("delayed");
}
