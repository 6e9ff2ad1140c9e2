namespace Stackrun.Engine;

/// <summary>Plain-text log at info and error level, to the console and to "log.txt" in the data folder.</summary>
public sealed class Log : IDisposable
{
    readonly bool echo;
    StreamWriter file;
    readonly List<string> recent = new();
    readonly object gate = new();

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<string> Line;

    public Log(string dataDir, bool echoToConsole = true)
    {
        echo = echoToConsole;
        if (dataDir == null) return;
        try
        {
            Directory.CreateDirectory(dataDir);
            file = new StreamWriter(new FileStream(Path.Combine(dataDir, "log.txt"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            Console.Error.WriteLine($"error: the log file in {dataDir} cannot be written ({e.Message}); logging to the console only.");
        }
    }

    /// <summary>The lines written so far in this process (the last 500).</summary>
    public IReadOnlyList<string> Recent { get { lock (gate) return recent.ToArray(); } }

    public void Info(string message) => Write("info", message);
    public void Error(string message) => Write("error", message);

    public bool Contains(string fragment)
    {
        lock (gate) foreach (var l in recent) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    void Write(string level, string message)
    {
        string line = $"{level}: {message}";
        lock (gate)
        {
            recent.Add(line);
            if (recent.Count > 500) recent.RemoveAt(0);
            if (echo) (level == "error" ? Console.Error : Console.Out).WriteLine(line);
            try { file?.WriteLine($"{DateTime.UtcNow:O} {line}"); } catch (IOException) { file = null; }
        }
        Line?.Invoke(line);
    }

    public void Dispose() { lock (gate) { file?.Dispose(); file = null; } }
}
