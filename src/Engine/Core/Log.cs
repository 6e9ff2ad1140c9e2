namespace Stackrun.Engine.Core;

/// <summary>
/// Plain-text log at info and error level to "log.txt" in the data folder. Info lines (the game's own
/// chatter) stay in the file; errors are echoed to the console as well, where the user looks.
/// </summary>
public sealed class Log : IDisposable
{
    readonly bool echo;
    StreamWriter file;
    readonly List<string> recent = new(501); // full size at once: keeping the last 500 never grows it
    readonly object gate = new();
    // A line repeated word for word (the same message string) is formatted once: frequent lines make no
    // garbage, even when a few of them take turns (a pick-up's line between a scene's lines). A line met
    // a second time moves to a table of its own, so a burst of one-off lines (a scene loading) does not
    // push the frequent ones out.
    const int Formatted = 16, Frequent = 32;
    readonly (string level, string message, string line)[] formatted = new (string, string, string)[Formatted];
    readonly (string level, string message, string line)[] frequent = new (string, string, string)[Frequent];
    int nextFormatted, nextFrequent;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<string> Line;

    public const string FileName = "log.txt", OldFileName = "log.old.txt";

    /// <summary>
    /// Past this size the file is renamed to <see cref="OldFileName"/> (replacing the one before) and a new
    /// one begins, so a long session keeps about twice this much: the monkey writes some 380 KB per million frames.
    /// </summary>
    internal long MaxFileBytes { get; set; } = 1 << 20;

    readonly string path;
    long written;

    public Log(string dataDir, bool echoToConsole = true)
    {
        echo = echoToConsole;
        if (dataDir == null) return;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(dataDir, FileName);
            OpenFile();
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

    /// <summary>An error for the file only, for a caller that says it on the console itself, so it is said once there.</summary>
    public void ErrorToFile(string message) => Write("error", message, toConsole: false);

    public bool Contains(string fragment)
    {
        lock (gate) foreach (var l in recent) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    void Write(string level, string message, bool toConsole = true)
    {
        string line;
        lock (gate)
        {
            line = Format(level, message);
            recent.Add(line);
            if (recent.Count > 500) recent.RemoveAt(0);
            if (echo && toConsole && level != "info") Console.Error.WriteLine(line);
            if (file != null) WriteToFile(line);
        }
        Line?.Invoke(line);
    }

    string Format(string level, string message)
    {
        for (int i = 0; i < Frequent; i++)
        {
            var f = frequent[i];
            if (ReferenceEquals(f.message, message) && ReferenceEquals(f.level, level)) return f.line;
        }
        for (int i = 0; i < Formatted; i++)
        {
            var f = formatted[i];
            if (!ReferenceEquals(f.message, message) || !ReferenceEquals(f.level, level)) continue;
            formatted[i] = default;
            frequent[nextFrequent] = f;
            nextFrequent = (nextFrequent + 1) % Frequent;
            return f.line;
        }
        string line = $"{level}: {message}";
        formatted[nextFormatted] = (level, message, line);
        nextFormatted = (nextFormatted + 1) % Formatted;
        return line;
    }

    void OpenFile()
    {
        var fs = Stackrun.Engine.Storage.DataFile.OpenToAppend(path);
        written = fs.Length;
        file = new StreamWriter(fs) { AutoFlush = false };
    }

    void WriteToFile(string line)
    {
        try
        {
            if (written > MaxFileBytes) Rotate();
            Span<char> stamp = stackalloc char[40];
            DateTime.UtcNow.TryFormat(stamp, out int n, "O");
            file.Write(stamp[..n]);
            file.Write(' ');
            file.WriteLine(line);
            file.Flush();
            written += n + line.Length + 2; // in characters: near enough to bytes for a size limit
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Close(); }
    }

    void Rotate()
    {
        Close();
        File.Move(path, Path.Combine(Path.GetDirectoryName(path), OldFileName), true);
        OpenFile();
    }

    // A full disk fails the close's flush too: the lines still in the buffer are lost, nothing more.
    void Close()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        file = null;
    }

    public void Dispose() { lock (gate) Close(); }
}
