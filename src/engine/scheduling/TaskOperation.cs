namespace Tern;

/// <summary>Lets a routine wait for a background task.</summary>
public sealed class TaskOperation : IAsyncOperation
{
    public TaskOperation(Task task) => Task = task;
    public Task Task { get; }
    public bool IsDone => Task.IsCompleted;
    public float Progress => IsDone ? 1f : 0f;
}
