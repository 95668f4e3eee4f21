namespace Tern;

/// <summary>
/// Plain lines to the console and a log file; safe from any thread. A log file that cannot be
/// opened or written (read-only folder, full disk) is given up with one line on the console, and
/// the lines go on to the console.
/// </summary>
public sealed class HostLog : IDisposable
{
    private readonly object gate = new();
    private FileStream? file;
    // Where the last whole line ends; a line the disk took only part of is cut back to it.
    private long wholeLength;
    private readonly List<string> recent = new();
    private readonly HashSet<string> onceKeys = new();

    public HostLog(string? filePath = null, bool console = true)
    {
        WriteToConsole = console;
        FilePath = filePath;
        if (filePath == null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            // Unbuffered: each line goes to the file in one write, so a failure is seen at that line.
            file = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            wholeLength = file.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            FileProblem = $"cannot write the log {filePath} ({ex.Message})";
            if (console) Console.Error.WriteLine($"warning: {FileProblem}; logging to the console only");
        }
    }

    public bool WriteToConsole { get; set; }
    public string? FilePath { get; }
    /// <summary>Why the log file was given up; null while it works (or when there is none).</summary>
    public string? FileProblem { get; private set; }
    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;
    /// <summary>Raised once, with <see cref="FileProblem"/>, when a log file that was open fails.</summary>
    public event Action<string>? FileFailed;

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
        string? failed = null;
        lock (gate)
        {
            recent.Add(line);
            if (recent.Count > 2000) recent.RemoveRange(0, recent.Count - 2000);
            if (WriteToConsole) Console.Error.WriteLine(line);
            try
            {
                if (file != null)
                {
                    file.Write(System.Text.Encoding.UTF8.GetBytes($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}\n"));
                    wholeLength = file.Position;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                CloseFile();
                failed = FileProblem = $"cannot write the log {FilePath} ({ex.Message})";
                if (WriteToConsole) Console.Error.WriteLine($"warning: {failed}; logging to the console only");
            }
        }
        LineWritten?.Invoke(line);
        if (failed != null) FileFailed?.Invoke(failed);
    }

    private void CloseFile()
    {
        try
        {
            if (file != null && file.Length > wholeLength) file.SetLength(wholeLength);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException) { }
        try { file?.Dispose(); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        file = null;
    }

    public void Dispose()
    {
        lock (gate) CloseFile();
    }
}
