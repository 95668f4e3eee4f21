/*
 * Reports a resource path that could not be served, with the reason in brackets when one is given.
 */
namespace Tern;

public sealed class ResourceNotFoundException : Exception
{
    public ResourceNotFoundException(string path, string detail = "")
        : base($"resource not found: \"{path}\"{(detail.Length > 0 ? " (" + detail + ")" : "")}") => ResourcePath = path;

    public string ResourcePath { get; }
}
