namespace Tern;

/// <summary>Something a routine can wait for: a scene load, a file write, a download.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    float Progress { get; }
}
