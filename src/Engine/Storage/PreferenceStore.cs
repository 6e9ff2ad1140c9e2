using System.Text;
using System.Text.Json;

namespace Stackrun.Engine.Storage;

/// <summary>
/// Integers and strings under string keys, kept in one file. Each write lands on disk before the call
/// returns: the whole store is written to a temporary file, flushed, and renamed over the old one, so a
/// crash leaves either the old file or the new one, never a torn one.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly string path;
    readonly Log log;
    bool persistent;
    readonly object gate = new();

    PreferenceStore(string path, Log log) { this.path = path; this.log = log; persistent = path != null; }

    public static PreferenceStore InMemory(Log log = null) => new(null, log);

    public static PreferenceStore Open(string dataDir, Log log = null)
    {
        var store = new PreferenceStore(Path.Combine(dataDir, FileName), log);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            store.persistent = false;
            log?.Error($"The data folder {dataDir} cannot be created ({OneLine(e.Message)}); settings and progress are kept in memory only.");
            return store;
        }
        store.Load();
        return store;
    }

    /// <summary>False when the data folder could not be written and values live in memory only.</summary>
    public bool IsPersistent => persistent;
    public string FilePath => path;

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
        lock (gate) { ints[key] = value; Save(); }
    }

    public void SetString(string key, string value)
    {
        lock (gate) { strings[key] = value ?? ""; Save(); }
    }

    void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var doc = JsonSerializer.Deserialize<StoreFile>(File.ReadAllBytes(path)) ?? throw new JsonException("empty document");
            if (doc.ints != null) foreach (var kv in doc.ints) ints[kv.Key] = kv.Value;
            if (doc.strings != null) foreach (var kv in doc.strings) strings[kv.Key] = kv.Value ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            ints.Clear(); strings.Clear();
            string kept = KeepAside();
            string where = kept != null ? $"it was kept as {kept}" : "it could not be moved aside";
            log?.Error($"The preference file {path} could not be read ({OneLine(e.Message)}); {where} and the game starts from defaults.");
        }
    }

    // Moves an unreadable file out of the way under a name no earlier one has, so nothing is overwritten.
    string KeepAside()
    {
        string stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        for (int i = 0; i < 100; i++)
        {
            string kept = i == 0 ? stem : $"{stem}-{i}";
            if (File.Exists(kept)) continue;
            try { File.Move(path, kept, false); return kept; }
            catch (IOException) when (File.Exists(kept)) { }
            catch (Exception) { return null; }
        }
        return null;
    }

    static string OneLine(string s) => s.Replace('\r', ' ').Replace('\n', ' ');

    void Save()
    {
        if (!persistent) return;
        string tmp = path + ".tmp";
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(new StoreFile { ints = ints, strings = strings });
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            persistent = false;
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { } // the old file stays as it was
            log?.Error($"The preference file {path} cannot be written ({OneLine(e.Message)}); changes are kept in memory only from now on.");
        }
    }

    sealed class StoreFile
    {
        public Dictionary<string, int> ints { get; set; }
        public Dictionary<string, string> strings { get; set; }
    }
}
