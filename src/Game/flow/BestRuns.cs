using System.Globalization;
using System.Text;
using Stackrun.Engine.Storage;

namespace Stackrun.Game.Flow;

/// <summary>The best won run of one level: its multiplier, its coins, its time, and the path it took (a ghost, or null).</summary>
public readonly record struct BestRun(int Multiplier, int Coins, int Milliseconds, byte[] Ghost = null)
{
    /// <summary>A higher step is better; on the same step more coins, then a quicker run.</summary>
    public bool Beats(BestRun other) =>
        Multiplier != other.Multiplier ? Multiplier > other.Multiplier
        : Coins != other.Coins ? Coins > other.Coins
        : Milliseconds < other.Milliseconds;
}

/// <summary>
/// Each level's best run, keyed by the level's file name so that a new order of the levels keeps them,
/// one level a line in a small file of the data folder. It is written whole through a temporary file and
/// a rename, as the store is, so a kill never leaves half of it. A damaged line is left out and the file
/// as it was is copied aside first; the whole lines are kept. Without a usable folder, or when the file
/// cannot be written, the bests are kept for this run only.
/// </summary>
public sealed class BestRuns
{
    public const string FileName = "best_runs.txt";
    const string Header = "stackrun best runs 1";
    // Far past any real file (thirty levels and their ghosts are some twenty kilobytes): a larger one is not ours.
    const long MaxFileBytes = 1 << 20;
    public const int MaxGhostBytes = Runner.GhostPath.MaxBytes;

    readonly string path;
    readonly Log log;
    readonly Dictionary<string, BestRun> bests = new(StringComparer.Ordinal);
    // A file that could not be read or copied aside is never written over: nothing stored is lost.
    bool handsOff;
    bool warned;

    /// <summary>Where a damaged file was copied aside, or null.</summary>
    public string SetAside { get; private set; }

    BestRuns(string path, Log log) { this.path = path; this.log = log; }

    /// <summary>The bests kept in <paramref name="dataDir"/> (none, in memory only, when it is null).</summary>
    public static BestRuns Open(string dataDir, Log log)
    {
        var b = new BestRuns(dataDir == null ? null : Path.Combine(dataDir, FileName), log);
        b.Load();
        return b;
    }

    public int Count => bests.Count;

    public bool TryGet(string key, out BestRun best) => bests.TryGetValue(key ?? "", out best);

    /// <summary>
    /// Keeps <paramref name="run"/> as the level's best if there is none yet or it beats the one kept, and
    /// writes the file then. Returns true when it became the best; <paramref name="before"/> is the best
    /// before it, if there was one.
    /// </summary>
    public bool Offer(string key, BestRun run, out BestRun? before)
    {
        before = null;
        if (!IsKey(key)) return false;
        if (bests.TryGetValue(key, out var old))
        {
            before = old;
            if (!run.Beats(old)) return false;
        }
        if (run.Ghost != null && !Runner.GhostPath.IsPath(run.Ghost, exact: false)) run = run with { Ghost = null };
        bests[key] = run;
        Save();
        return true;
    }

    void Load()
    {
        if (path == null) return;
        string[] lines;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0) return;
            if (info.Length > MaxFileBytes)
            {
                MoveAside($"it is {info.Length} bytes, far more than best runs take");
                return;
            }
            lines = File.ReadAllLines(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            handsOff = true;
            log?.Error($"The best runs in {path} cannot be read ({e.GetType().Name}); they are left as they are and this run's bests are not kept.");
            return;
        }

        int damaged = 0, ghostsLost = 0;
        bool headed = lines.Length > 0 && lines[0] == Header;
        if (!headed) damaged++;
        for (int i = headed ? 1 : 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            if (TryParse(lines[i], out var key, out var run, out bool ghostDamaged) && !bests.ContainsKey(key))
            {
                bests[key] = run;
                if (ghostDamaged) ghostsLost++;
            }
            else damaged++;
        }
        damaged += ghostsLost;
        if (damaged == 0) return;
        string copy = CopyAside();
        if (copy == null)
        {
            handsOff = true;
            log?.Error($"The best runs in {path} are damaged and could not be copied aside; the file is left as it is and this run's bests are not kept.");
            return;
        }
        SetAside = copy;
        log?.Error(ghostsLost == damaged
            ? $"The best runs in {path} held {ghostsLost} damaged ghost{(ghostsLost == 1 ? "" : "s")}; the file was copied aside as {copy} and every best is kept, without those ghosts."
            : $"The best runs in {path} were damaged; the file was copied aside as {copy} and the {bests.Count} whole entries in it are kept.");
    }

    void MoveAside(string why)
    {
        string aside = FreeName();
        try { File.Move(path, aside, false); SetAside = aside; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            handsOff = true;
            log?.Error($"The best runs file {path} is not one ({why}) and could not be moved aside; it is left as it is and this run's bests are not kept.");
            return;
        }
        log?.Error($"The best runs file {path} is not one ({why}); it was moved aside as {aside} and the bests start afresh.");
    }

    string CopyAside()
    {
        string aside = FreeName();
        try { File.Copy(path, aside, false); return aside; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(aside); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }

    string FreeName()
    {
        string stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int i = 0; i < 100; i++)
        {
            string name = i == 0 ? stem : $"{stem}-{i}";
            if (!File.Exists(name)) return name;
        }
        return stem + "-" + Guid.NewGuid().ToString("N");
    }

    void Save()
    {
        if (path == null || handsOff) return;
        try { WholeFile.WriteText(path, Text()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned) log?.Error($"The best runs cannot be kept in {path} ({e.GetType().Name}); they are kept for this run only.");
            warned = true;
        }
    }

    /// <summary>The file as it is written: the header, then one level a line in key order.</summary>
    public string Text()
    {
        var keys = new List<string>(bests.Keys);
        keys.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var key in keys)
        {
            var b = bests[key];
            sb.Append(key).Append(' ').Append(b.Multiplier.ToString(CultureInfo.InvariantCulture))
              .Append(' ').Append(b.Coins.ToString(CultureInfo.InvariantCulture))
              .Append(' ').Append(b.Milliseconds.ToString(CultureInfo.InvariantCulture))
              .Append(' ').Append(b.Ghost is { Length: > 0 } g ? Convert.ToBase64String(g, 0, Runner.GhostPath.UsedBytes(g)) : "-").Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads one line. A best whose ghost is damaged is still a best: it is kept without the ghost and
    /// <paramref name="ghostDamaged"/> says so.
    /// </summary>
    static bool TryParse(string line, out string key, out BestRun run, out bool ghostDamaged)
    {
        key = null; run = default; ghostDamaged = false;
        var parts = line.Split(' ');
        if (parts.Length != 5 || !IsKey(parts[0])) return false;
        if (!Whole(parts[1], 1, 99, out int m) || !Whole(parts[2], 0, int.MaxValue, out int c) || !Whole(parts[3], 0, 24 * 3600 * 1000, out int ms)) return false;
        byte[] ghost = null;
        if (parts[4] != "-")
        {
            if (parts[4].Length <= (MaxGhostBytes + 2) / 3 * 4)
                try { ghost = Convert.FromBase64String(parts[4]); } catch (FormatException) { ghost = null; }
            if (!Runner.GhostPath.IsPath(ghost)) { ghost = null; ghostDamaged = true; }
        }
        key = parts[0];
        run = new BestRun(m, c, ms, ghost);
        return true;
    }

    static bool Whole(string s, int min, int max, out int v) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v >= min && v <= max;

    /// <summary>Level keys are file names and the day's names: letters, digits, '.', '-' and '_'.</summary>
    public static bool IsKey(string key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 64) return false;
        foreach (char ch in key)
            if (!(ch is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '.' or '-' or '_')) return false;
        return true;
    }
}
