namespace Tern;

/// <summary>Plain lines to the console and a log file; safe from any thread.</summary>
public sealed class HostLog : IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter? file;
    private readonly List<string> recent = new();
    private readonly HashSet<string> onceKeys = new();

    public HostLog(string? filePath = null, bool console = true)
    {
        WriteToConsole = console;
        if (filePath != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public bool WriteToConsole { get; set; }
    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    /// <summary>The last lines written, oldest first (at most 2000).</summary>
    public IReadOnlyList<string> Recent { get { lock (gate) return recent.ToList(); } }

    public void Info(string message) => Write(message);
    public void Warning(string message) => Write("warning: " + message);
    public void Error(string message) => Write("error: " + message);

    public void Exception(Exception ex, string context) => Write($"error: {context}: {ex}");

    /// <summary>Writes a line only the first time for its key.</summary>
    public void Once(string key, string message)
    {
        lock (gate) if (!onceKeys.Add(key)) return;
        Write(message);
    }

    public bool Contains(string text) { lock (gate) return recent.Any(l => l.Contains(text, StringComparison.Ordinal)); }

    private void Write(string line)
    {
        lock (gate)
        {
            recent.Add(line);
            if (recent.Count > 2000) recent.RemoveRange(0, recent.Count - 2000);
            if (WriteToConsole) Console.Error.WriteLine(line);
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
        }
        LineWritten?.Invoke(line);
    }

    public void Dispose()
    {
        lock (gate) file?.Dispose();
    }
}
