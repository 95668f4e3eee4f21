using System.Collections.Concurrent;
using System.Reflection;

namespace Tern;

/// <summary>
/// Finds the method that answers a message by name on a component type: a void method taking
/// one argument of the given type, else a void method taking nothing. Looked up by reflection
/// once per type, name and argument type, then kept.
/// </summary>
internal static class MessageMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string, Type?), Receiver> cache = new();

    /// <summary>What answers a message: the method and whether it takes the argument.</summary>
    internal readonly record struct Receiver(MethodInfo? Method, bool TakesArgument);

    public static Receiver Find(Type type, string name, Type? argumentType) =>
        cache.GetOrAdd((type, name, argumentType), static key =>
        {
            var (type, name, arg) = key;
            if (arg != null)
            {
                var withArg = type.GetMethod(name, Flags, null, new[] { arg }, null);
                if (withArg != null && withArg.ReturnType == typeof(void)) return new Receiver(withArg, true);
            }
            var plain = type.GetMethod(name, Flags, null, Type.EmptyTypes, null);
            return plain != null && plain.ReturnType == typeof(void) ? new Receiver(plain, false) : default;
        });
}
