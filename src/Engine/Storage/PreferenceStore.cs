using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Stackrun.Engine.Storage;

/// <summary>What the player should be told about the store, if anything.</summary>
public enum StoreProblem
{
    None,
    /// <summary>The file was damaged: some or all values were reset to defaults (a copy of it was kept).</summary>
    ResetFromDamagedFile,
    /// <summary>Changes live in memory only: the folder cannot be written, or the file could not be read.</summary>
    NotSaving,
}

/// <summary>
/// Integers and strings under string keys, kept in one file. Reads always see the last value set; writes
/// are gathered and go to disk when <see cref="Flush"/> is called (the runtime does at the end of every
/// frame, on pause and on quit). The whole store is written to a temporary file, synced, and renamed over
/// the old one, and the folder is synced after it, so a crash leaves either the old file or the new one.
/// A file that cannot be read is never touched; a damaged one is copied aside before it is replaced.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly string path;
    readonly string tmp;
    readonly string dir;
    readonly Log log;
    readonly object gate = new();
    readonly Func<string, byte[]> readFile;

    bool dirty;        // memory holds values the file does not
    bool writeDue;     // something was set since the last attempt to write
    bool failing;      // the last attempt to write failed
    bool handsOff;     // the file is there but could not be read or kept: never write over it
    bool damaged;
    StoreProblem reported;
    ArrayBufferWriter<byte> buffer;
    Utf8JsonWriter json;

    PreferenceStore(string path, Log log, Func<string, byte[]> readFile)
    {
        this.path = path;
        this.log = log;
        this.readFile = readFile ?? File.ReadAllBytes;
        dir = path == null ? null : Path.GetDirectoryName(path);
        tmp = path == null ? null : path + ".tmp";
    }

    public static PreferenceStore InMemory(Log log = null) => new(null, log, null);

    public static PreferenceStore Open(string dataDir, Log log = null) => Open(dataDir, log, null);

    /// <summary>Opens with another way of reading the file (tests use it to make reading fail).</summary>
    internal static PreferenceStore Open(string dataDir, Log log, Func<string, byte[]> readFile)
    {
        var store = new PreferenceStore(Path.Combine(dataDir, FileName), log, readFile);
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
                return damaged ? StoreProblem.ResetFromDamagedFile : StoreProblem.None;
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
    internal const long MaxFileBytes = 16L << 20;

    void Load()
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes) { SetAsideOversized(); return; }
        byte[] bytes;
        try { bytes = readFile(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Not damage: the file may be fine and readable again next time, so it stays exactly as it is.
            handsOff = true;
            log?.Error($"The preference file {path} cannot be read ({OneLine(e.Message)}); it is left as it is, and this session plays from memory without saving.");
            return;
        }

        var bad = new List<string>();
        string whole = Parse(bytes, bad, out int salvaged);
        if (whole == null && bad.Count == 0) return;

        damaged = true;
        string kept = KeepCopy();
        string what = whole ?? "bad entries: " + Describe(bad);
        if (kept == null)
        {
            handsOff = true;
            log?.Error($"The preference file {path} is damaged ({what}) and no copy of it could be made; it is left as it is, and this session plays from memory without saving.");
            return;
        }
        dirty = true; writeDue = true; // the next flush replaces the damaged file with the sound values
        string after = whole == null ? "those entries fall back to their defaults and the others are kept"
            : salvaged > 0 ? $"the {salvaged} entries before the damage are kept and the rest fall back to their defaults"
            : "the game starts from defaults";
        log?.Error($"The preference file {path} is damaged ({what}); a copy was kept as {kept}, and {after}.");
    }

    // Reads every entry that is sound; returns why the file as a whole is unusable, or null. Entries of the
    // wrong type land in bad by name. A file cut short or spoilt part way keeps the whole entries before
    // the damage (counted in salvaged).
    string Parse(byte[] bytes, List<string> bad, out int salvaged)
    {
        salvaged = 0;
        var span = bytes.AsMemory();
        if (span.Span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(span); }
        catch (JsonException e)
        {
            salvaged = Salvage(span.Span, bad);
            return OneLine(e.Message);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"the document is {Kind(root.ValueKind)}, not an object";
            foreach (var section in root.EnumerateObject())
            {
                bool isInts = section.NameEquals("ints");
                if (!isInts && !section.NameEquals("strings")) continue;
                if (section.Value.ValueKind == JsonValueKind.Null) continue;
                if (section.Value.ValueKind != JsonValueKind.Object) { bad.Add(section.Name); continue; }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    var v = entry.Value;
                    if (isInts && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) ints[entry.Name] = i;
                    else if (!isInts && v.ValueKind == JsonValueKind.String && TryString(v, out var s)) strings[entry.Name] = s;
                    else bad.Add(entry.Name);
                }
            }
        }
        return null;
    }

    // Walks the tokens up to the damage. An entry counts only once the token after it was read too: a
    // number cut off at the end of the file ("25" of "250") must not pass for a whole one.
    int Salvage(ReadOnlySpan<byte> span, List<string> bad)
    {
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        int count = 0;
        string section = null, pendingKey = null, name = null;
        int pendingInt = 0; string pendingString = null;
        bool pending = false;
        try
        {
            while (reader.Read())
            {
                if (pending)
                {
                    if (pendingString != null) strings[pendingKey] = pendingString; else ints[pendingKey] = pendingInt;
                    pending = false; count++;
                }
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName when reader.CurrentDepth == 1:
                        section = reader.ValueTextEquals("ints") ? "ints" : reader.ValueTextEquals("strings") ? "strings" : null;
                        break;
                    case JsonTokenType.PropertyName when reader.CurrentDepth == 2 && section != null:
                        name = reader.GetString();
                        break;
                    case JsonTokenType.EndObject when reader.CurrentDepth == 1:
                        section = null;
                        break;
                    default:
                        if (reader.CurrentDepth != 2 || section == null || name == null) break;
                        if (section == "ints" && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i))
                        { pendingKey = name; pendingInt = i; pendingString = null; pending = true; }
                        else if (section == "strings" && reader.TokenType == JsonTokenType.String)
                        { pendingKey = name; pendingString = reader.GetString(); pending = true; }
                        else if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray)) bad.Add(name);
                        name = null;
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { }
        return count;
    }

    // A file too large to be a store is not read at all (that could take the start-up with it). Moving it
    // aside keeps every byte of it at no cost, and the store starts again from defaults.
    void SetAsideOversized()
    {
        long size = new FileInfo(path).Length;
        string stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        string aside = null;
        for (int i = 0; i < 100 && aside == null; i++)
        {
            string candidate = i == 0 ? stem : $"{stem}-{i}";
            if (File.Exists(candidate)) continue;
            try { File.Move(path, candidate, false); DirectorySync.Sync(dir); aside = candidate; }
            catch (IOException) when (File.Exists(candidate)) { }
            catch (Exception) { break; }
        }
        string mb = (size / (1024.0 * 1024.0)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
        damaged = true;
        if (aside == null)
        {
            handsOff = true;
            log?.Error($"The preference file {path} is {mb} MB, far more than a store holds, and could not be moved aside; it is left as it is, and this session plays from memory without saving.");
            return;
        }
        log?.Error($"The preference file {path} is {mb} MB, far more than a store holds; it was moved aside whole as {aside}, and the game starts from defaults.");
    }

    static bool TryString(JsonElement v, out string s)
    {
        try { s = v.GetString(); return s != null; }
        catch (InvalidOperationException) { s = null; return false; }
    }

    static string Kind(JsonValueKind k) => k switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.Null => "null",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        _ => "a truth value",
    };

    static string Describe(List<string> names)
    {
        const int shown = 5;
        var sb = new StringBuilder();
        for (int i = 0; i < names.Count && i < shown; i++) sb.Append(i == 0 ? "" : ", ").Append('"').Append(names[i]).Append('"');
        if (names.Count > shown) sb.Append($" and {names.Count - shown} more");
        return sb.ToString();
    }

    // Copies a damaged file beside the store under a name no earlier one has, so nothing is overwritten.
    string KeepCopy()
    {
        string stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        for (int i = 0; i < 100; i++)
        {
            string kept = i == 0 ? stem : $"{stem}-{i}";
            if (File.Exists(kept)) continue;
            try
            {
                File.Copy(path, kept, false);
                using (var fs = new FileStream(kept, FileMode.Open, FileAccess.ReadWrite)) fs.Flush(true);
                DirectorySync.Sync(dir);
                return kept;
            }
            catch (IOException) when (File.Exists(kept)) { }
            catch (Exception) { return null; }
        }
        return null;
    }

    static string OneLine(string s) => s.Replace('\r', ' ').Replace('\n', ' ');

    void Write()
    {
        try
        {
            Directory.CreateDirectory(dir);
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
            DirectorySync.Sync(dir);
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
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { } // the old file stays as it was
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

    /// <summary>
    /// Syncs a folder's entries to disk after a rename, where the system allows it. A rename is durable
    /// only once its folder is; .NET offers no call for it, so this goes to the C library.
    /// </summary>
    static class DirectorySync
    {
        const int ReadOnly = 0;                  // O_RDONLY, the same on Linux and macOS
        const int LinuxCloseOnExec = 0x80000;    // O_CLOEXEC: a child started meanwhile does not inherit it
        const int MacCloseOnExec = 0x1000000;

        public static void Sync(string folder)
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
            try
            {
                int fd = OperatingSystem.IsLinux() ? Linux.open(folder, ReadOnly | LinuxCloseOnExec) : Mac.open(folder, ReadOnly | MacCloseOnExec);
                if (fd < 0) return;
                if (OperatingSystem.IsLinux()) { Linux.fsync(fd); Linux.close(fd); }
                else { Mac.fsync(fd); Mac.close(fd); }
            }
            catch (Exception) { } // a missing library or entry point only costs the extra guarantee
        }

        static class Linux
        {
            [DllImport("libc.so.6", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
            [DllImport("libc.so.6", SetLastError = true)] public static extern int fsync(int fd);
            [DllImport("libc.so.6", SetLastError = true)] public static extern int close(int fd);
        }

        static class Mac
        {
            [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
            [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
            [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
        }
    }
}
