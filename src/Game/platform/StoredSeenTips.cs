namespace Stackrun.Game.Platform;

/// <summary>
/// The tips shown so far, one name a line in a small file of its own in the data folder, beside the store
/// (a player's progress is not a tip, and a lost tip file costs no more than a tip shown again). Without a
/// usable folder, or when the file cannot be written, they are remembered for this run only.
/// </summary>
public sealed class StoredSeenTips : ISeenTips
{
    public const string FileName = "tips_seen.txt";
    /// <summary>Every tip's name, a line each, is well under a kilobyte; this leaves room for many more.</summary>
    public const long MaxFileBytes = 64 * 1024;

    readonly string path;
    readonly Log log;
    readonly HashSet<string> shown = new(StringComparer.Ordinal);
    bool warned;

    public StoredSeenTips(string dataDir, Log log = null)
    {
        this.log = log;
        if (dataDir == null) return;
        path = Path.Combine(dataDir, FileName);
        try
        {
            if (!File.Exists(path)) return;
            var bytes = DataFile.Read(path, MaxFileBytes);
            if (bytes == null)
            {
                // Not a file the game wrote: it is replaced at the next tip shown.
                log?.Error($"The shown tips in {path} take far more than the game writes; they are not read, and tips may be shown again.");
                return;
            }
            foreach (var line in System.Text.Encoding.UTF8.GetString(bytes).Split('\n'))
            {
                var name = line.Trim();
                if (IsName(name)) shown.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The shown tips in {path} cannot be read ({e.GetType().Name}); they may be shown again.");
        }
    }

    public bool WasShown(string tip) => shown.Contains(tip);

    public void MarkShown(string tip)
    {
        if (!IsName(tip) || !shown.Add(tip) || path == null) return;
        try
        {
            // A temporary file, then a rename, as the store does: the file is whole or as it was.
            var lines = new List<string>(shown);
            lines.Sort(StringComparer.Ordinal);
            WholeFile.WriteText(path, string.Join(Environment.NewLine, lines) + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned) log?.Error($"The shown tips cannot be kept in {path} ({e.GetType().Name}); they are remembered for this run only.");
            warned = true;
        }
    }

    // Tip names are the game's own short words; anything else in the file is not ours and is skipped.
    static bool IsName(string s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > 40) return false;
        foreach (char c in s) if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-')) return false;
        return true;
    }
}
