using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Stackrun.Engine.Storage;

/// <summary>What the player should be told about the store, if anything.</summary>
public enum StoreProblem
{
    None,
    /// <summary>The file was damaged and nothing of it could be kept: the values are back at their defaults (a copy of it was kept).</summary>
    ResetFromDamagedFile,
    /// <summary>Some entries of the file were damaged and fell back to their defaults (or to their last value); the rest was kept.</summary>
    SomeEntriesDamaged,
    /// <summary>Changes live in memory only: the folder cannot be written, or the file could not be read.</summary>
    NotSaving,
}

/// <summary>
/// Integers and strings under string keys, kept in one file. Reads always see the last value set; writes
/// are gathered and go to disk when <see cref="Flush"/> is called (the runtime does at the end of every
/// frame, on pause and on quit), whole, through <see cref="WholeFile"/>: a crash leaves either the old file or the new one.
/// A file that cannot be read is never touched; a damaged one is copied aside before it is replaced
/// (<see cref="StoreRecovery"/> reads it, whatever state it is in). A store file that is a symbolic link
/// stays one: the write goes to the file it points to.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly string path;
    readonly Log log;
    readonly object gate = new();
    readonly StoreFaults faults;

    bool dirty;        // memory holds values the file does not
    bool writeDue;     // something was set since the last attempt to write
    bool failing;      // the last attempt to write failed
    bool handsOff;     // the file is there but could not be read or kept: never write over it
    bool damaged, nothingKept;
    StoreProblem reported;
    ArrayBufferWriter<byte> buffer;
    Utf8JsonWriter json;

    PreferenceStore(string path, Log log, StoreFaults faults)
    {
        this.path = path;
        this.log = log;
        this.faults = faults ?? new StoreFaults();
    }

    public static PreferenceStore InMemory(Log log = null) => new(null, log, null);

    public static PreferenceStore Open(string dataDir, Log log = null) => Open(dataDir, log, (StoreFaults)null);

    /// <summary>Opens with another way of reading the file (tests use it to make reading fail).</summary>
    internal static PreferenceStore Open(string dataDir, Log log, Func<string, byte[]> readFile) =>
        Open(dataDir, log, new StoreFaults { Read = readFile });

    /// <summary>Opens with file operations that can be made to fail (tests).</summary>
    internal static PreferenceStore Open(string dataDir, Log log, StoreFaults faults)
    {
        var store = new PreferenceStore(Path.Combine(dataDir, FileName), log, faults);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // No folder means no file to lose: writes are tried again later, as after any failed write.
            store.failing = true;
            log?.Error($"The data folder {dataDir} cannot be created ({OneLine(e.Message)}); settings and progress are kept in memory for now.");
            return store;
        }
        store.Load();
        return store;
    }

    /// <summary>False while values live in memory only (nothing written yet could reach the file).</summary>
    public bool IsPersistent { get { lock (gate) return path != null && !handsOff && !failing; } }
    public string FilePath => path;

    public StoreProblem Problem
    {
        get
        {
            lock (gate)
            {
                if (path != null && (handsOff || failing)) return StoreProblem.NotSaving;
                return !damaged ? StoreProblem.None : nothingKept ? StoreProblem.ResetFromDamagedFile : StoreProblem.SomeEntriesDamaged;
            }
        }
    }

    /// <summary>The current problem if it has not been handed out before, else None: for telling the player once.</summary>
    public StoreProblem TakeNewProblem()
    {
        lock (gate)
        {
            var p = Problem;
            if (p == StoreProblem.None || p == reported) return StoreProblem.None;
            reported = p;
            return p;
        }
    }

    /// <summary>The number of times the file was written (for tests of the gathering).</summary>
    internal int WritesDone { get; private set; }

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue)
    {
        lock (gate) return ints.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string defaultValue)
    {
        lock (gate) return strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Copies every stored value out, in key order (a snapshot of the stored progress).</summary>
    public void CopyTo(SortedDictionary<string, int> intValues, SortedDictionary<string, string> stringValues)
    {
        lock (gate)
        {
            foreach (var kv in ints) intValues[kv.Key] = kv.Value;
            foreach (var kv in strings) stringValues[kv.Key] = kv.Value;
        }
    }

    public bool HasKey(string key) { lock (gate) return ints.ContainsKey(key) || strings.ContainsKey(key); }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            if (ints.TryGetValue(key, out int old) && old == value) return;
            ints[key] = value;
            dirty = true; writeDue = true;
        }
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        lock (gate)
        {
            if (strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal)) return;
            strings[key] = value;
            dirty = true; writeDue = true;
        }
    }

    /// <summary>
    /// Writes what was set since the last write, if anything. A write that failed is tried again once
    /// something new is set, or at once with <paramref name="retryFailed"/> (pause and quit).
    /// </summary>
    public void Flush(bool retryFailed = false)
    {
        lock (gate)
        {
            if (!dirty || path == null || handsOff) return;
            if (!writeDue && !retryFailed) return;
            writeDue = false;
            Write();
        }
    }

    /// <summary>A store this game writes is a few kilobytes; a file far beyond that is not a store.</summary>
    internal const long MaxFileBytes = StoreRecovery.MaxFileBytes;

    void Load()
    {
        var r = new StoreRecovery(path, log, faults, ints, strings).Load();
        damaged = r.Damaged;
        nothingKept = r.NothingKept;
        handsOff = r.HandsOff;
        // A damaged file that was copied aside is replaced with the sound values at the next flush.
        if (r.Damaged && !r.HandsOff) { dirty = true; writeDue = true; }
    }

    static string OneLine(string s) => StoreRecovery.OneLine(s);

    string target; // where writes go, found at the first write

    // The file the store lives in: a symbolic link's target, so that the link stays a link.
    string TargetPath()
    {
        try
        {
            if (new FileInfo(path).LinkTarget != null && File.ResolveLinkTarget(path, returnFinalTarget: true) is { } target) return target.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return path;
    }

    void Write()
    {
        target ??= TargetPath();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target));
            faults.BeforeWrite?.Invoke(target);
            WholeFile.Write(target, Serialize(), faults.Steps ?? DiskSteps.Real);
            dirty = false;
            WritesDone++;
            if (failing)
            {
                failing = false;
                log?.Info($"The preference file {path} is written again; nothing set in the meantime was lost.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The old file stays as it was; the temporary one was taken away.
            if (!failing)
                log?.Error($"The preference file {path} cannot be written ({OneLine(e.Message)}); changes are kept in memory and the write is tried again at the next change.");
            failing = true;
        }
    }

    ReadOnlySpan<byte> Serialize()
    {
        buffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        if (json == null) json = new Utf8JsonWriter(buffer);
        else json.Reset(buffer);
        json.WriteStartObject();
        json.WriteStartObject("ints");
        foreach (var kv in ints) json.WriteNumber(kv.Key, kv.Value);
        json.WriteEndObject();
        json.WriteStartObject("strings");
        foreach (var kv in strings) json.WriteString(kv.Key, kv.Value);
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        return buffer.WrittenSpan;
    }
}
