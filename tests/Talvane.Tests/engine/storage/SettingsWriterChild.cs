using Tern;

namespace Talvane.Tests.Engine.Storage;

/// <summary>
/// The test assembly run as a program: "settings-writer FILE" writes the settings file in a loop,
/// each write a counter and a large text made from it, until the process is killed.
/// </summary>
public static class SettingsWriterChild
{
    public const string Command = "settings-writer";

    /// <summary>The text written with counter <paramref name="n"/>: large, so that a kill often lands inside a write.</summary>
    public static string Blob(int n) => string.Concat(Enumerable.Repeat(n.ToString("D8"), 8192));

    /// <summary>The whole file as the store writes it for counter <paramref name="n"/>.</summary>
    public static string FileFor(int n) => $"{{\"Counter\":{n},\"Blob\":\"{Blob(n)}\"}}";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Command) return 2;
        var store = new SettingsStore(args[1]);
        var n = store.GetInt("Counter");
        for (var first = true; ; first = false)
        {
            n++;
            using (store.Batch())
            {
                store.SetInt("Counter", n);
                store.SetString("Blob", Blob(n));
            }
            // Said after one whole write, so the kill falls among writes rather than in the start-up.
            if (!first) continue;
            Console.Out.WriteLine("writing");
            Console.Out.Flush();
        }
    }
}
