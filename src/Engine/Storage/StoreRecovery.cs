using System.Text;
using System.Text.Json;

namespace Stackrun.Engine.Storage;

/// <summary>Ways for tests to make the store's file operations fail as a sick disk would.</summary>
internal sealed class StoreFaults
{
    public Func<string, byte[]> Read;
    /// <summary>Called before a damaged file is copied aside, with the copy's name; throws to make the copy fail.</summary>
    public Action<string> BeforeCopy;
    /// <summary>Called before the store is written; throws to make the write fail.</summary>
    public Action<string> BeforeWrite;
    /// <summary>The steps of the write itself, to watch their order or fail one.</summary>
    public DiskSteps Steps;
}

/// <summary>What reading the store's file came to.</summary>
internal struct Recovered
{
    /// <summary>The file held damage (a copy was kept, unless <see cref="HandsOff"/>).</summary>
    public bool Damaged;
    /// <summary>Nothing of the file could be kept: the store starts from defaults.</summary>
    public bool NothingKept;
    /// <summary>The file is there but could not be read or kept: it must never be written over.</summary>
    public bool HandsOff;
}

/// <summary>
/// Reads the store's file, whatever state it is in: every sound entry is kept, a file cut short or spoilt
/// part way keeps the whole entries before the damage, and a damaged file is copied aside (under a name no
/// earlier copy has) before the store may replace it. A file that cannot be read or copied is left as it is.
/// </summary>
internal sealed class StoreRecovery
{
    readonly string path, dir;
    readonly Log log;
    readonly StoreFaults faults;
    readonly Dictionary<string, int> ints;
    readonly Dictionary<string, string> strings;

    /// <summary>A store this game writes is a few kilobytes; a file far beyond that is not a store.</summary>
    public const long MaxFileBytes = 16L << 20;

    public StoreRecovery(string path, Log log, StoreFaults faults, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        this.path = path; this.log = log; this.faults = faults ?? new StoreFaults(); this.ints = ints; this.strings = strings;
        dir = Path.GetDirectoryName(path);
    }

    public Recovered Load()
    {
        var result = new Recovered();
        if (!File.Exists(path) && !Directory.Exists(path)) return result;
        if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes) return SetAsideOversized();
        byte[] bytes;
        // An empty file is not opened: a pipe or a device in the store's place reads as empty instead of
        // holding the start-up until something writes to it.
        try { bytes = new FileInfo(path).Length == 0 && faults.Read == null ? Array.Empty<byte>() : (faults.Read ?? File.ReadAllBytes)(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Not damage: the file may be fine and readable again next time, so it stays exactly as it is.
            log?.Error($"The preference file {path} cannot be read ({OneLine(e.Message)}); it is left as it is, and this session plays from memory without saving.");
            result.HandsOff = true;
            return result;
        }

        var bad = new List<string>();
        var twice = new List<string>();
        string whole = Parse(bytes, bad, twice, out int salvaged);
        if (whole == null && bad.Count == 0 && twice.Count == 0) return result;

        result.Damaged = true;
        result.NothingKept = whole != null && salvaged == 0;
        string kept = KeepCopy();
        string what = whole ?? Join(bad.Count > 0 ? "bad entries: " + Describe(bad) : null, twice.Count > 0 ? "entries written twice: " + Describe(twice) : null);
        if (kept == null)
        {
            result.HandsOff = true;
            log?.Error($"The preference file {path} is damaged ({what}) and no copy of it could be made; it is left as it is, and this session plays from memory without saving.");
            return result;
        }
        string after = whole == null ? (bad.Count > 0 ? "those entries fall back to their defaults and the others are kept" : "the last value of each is kept")
            : salvaged > 0 ? $"the {salvaged} entries before the damage are kept and the rest fall back to their defaults"
            : "the game starts from defaults";
        log?.Error($"The preference file {path} is damaged ({what}); a copy was kept as {kept}, and {after}.");
        return result;
    }

    static string Join(string a, string b) => a == null ? b : b == null ? a : a + "; " + b;

    // Reads every entry that is sound; returns why the file as a whole is unusable, or null. Entries of the
    // wrong type land in bad by name, keys met a second time in twice (the last value counts).
    string Parse(byte[] bytes, List<string> bad, List<string> twice, out int salvaged)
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
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                bool isInts = section.NameEquals("ints");
                if (!isInts && !section.NameEquals("strings")) continue;
                if (!seen.Add(section.Name)) twice.Add(section.Name);
                if (section.Value.ValueKind == JsonValueKind.Null) continue;
                if (section.Value.ValueKind != JsonValueKind.Object) { bad.Add(section.Name); continue; }
                var keys = new HashSet<string>(StringComparer.Ordinal);
                foreach (var entry in section.Value.EnumerateObject())
                {
                    if (!TryName(entry, out var name)) { bad.Add(NotText); continue; }
                    if (!keys.Add(name)) twice.Add(name);
                    var v = entry.Value;
                    if (isInts && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) ints[name] = i;
                    else if (!isInts && v.ValueKind == JsonValueKind.String && TryString(v, out var s)) strings[name] = s;
                    else bad.Add(name);
                }
            }
        }
        return null;
    }

    // Walks the tokens up to the damage. A number counts once its delimiter was read too: a number cut off
    // at the end of the file ("25" of "250") must not pass for a whole one, but "250," is whole.
    int Salvage(ReadOnlySpan<byte> span, List<string> bad)
    {
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        int count = 0;
        string section = null, pendingKey = null, name = null;
        int pendingInt = 0; string pendingString = null;
        bool pending = false;
        long pendingEnd = 0;
        try
        {
            while (reader.Read())
            {
                if (pending)
                {
                    Keep(pendingKey, pendingInt, pendingString);
                    pending = false; count++;
                }
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName when reader.CurrentDepth == 1:
                        section = reader.ValueTextEquals("ints") ? "ints" : reader.ValueTextEquals("strings") ? "strings" : null;
                        break;
                    case JsonTokenType.PropertyName when reader.CurrentDepth == 2 && section != null:
                        try { name = reader.GetString(); }
                        catch (InvalidOperationException) { bad.Add(NotText); name = null; }
                        break;
                    case JsonTokenType.EndObject when reader.CurrentDepth == 1:
                        section = null;
                        break;
                    default:
                        if (reader.CurrentDepth != 2 || section == null || name == null) break;
                        if (section == "ints" && reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i))
                        { pendingKey = name; pendingInt = i; pendingString = null; pending = true; pendingEnd = reader.BytesConsumed; }
                        else if (section == "strings" && reader.TokenType == JsonTokenType.String && TryString(ref reader, out var text))
                        { pendingKey = name; pendingString = text; pending = true; pendingEnd = reader.BytesConsumed; }
                        else if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray)) bad.Add(name);
                        name = null;
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { }
        // The damage came right after a value: a string is whole once closed, a number once its delimiter follows.
        if (pending && (pendingString != null || DelimiterFollows(span, pendingEnd)))
        {
            Keep(pendingKey, pendingInt, pendingString);
            count++;
        }
        return count;
    }

    void Keep(string key, int value, string text)
    {
        if (text != null) strings[key] = text; else ints[key] = value;
    }

    static bool DelimiterFollows(ReadOnlySpan<byte> span, long at)
    {
        for (long i = at; i < span.Length; i++)
        {
            byte b = span[(int)i];
            if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') continue;
            return b is (byte)',' or (byte)'}';
        }
        return false;
    }

    // A file too large to be a store is not read at all (that could take the start-up with it). Moving it
    // aside keeps every byte of it at no cost, and the store starts again from defaults.
    Recovered SetAsideOversized()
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
        var result = new Recovered { Damaged = true, NothingKept = true };
        if (aside == null)
        {
            result.HandsOff = true;
            log?.Error($"The preference file {path} is {mb} MB, far more than a store holds, and could not be moved aside; it is left as it is, and this session plays from memory without saving.");
            return result;
        }
        log?.Error($"The preference file {path} is {mb} MB, far more than a store holds; it was moved aside whole as {aside}, and the game starts from defaults.");
        return result;
    }

    // Copies a damaged file beside the store under a name no earlier one has, so nothing is overwritten.
    // A copy that fails part way (a full disk) is removed: a failed copy leaves nothing behind.
    string KeepCopy()
    {
        string stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        for (int i = 0; i < 100; i++)
        {
            string kept = i == 0 ? stem : $"{stem}-{i}";
            FileStream target;
            try { target = new FileStream(kept, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
            catch (IOException) when (File.Exists(kept)) { continue; } // an earlier copy has that name
            catch (Exception) { return null; }
            try
            {
                using (target)
                {
                    faults.BeforeCopy?.Invoke(kept);
                    if (new FileInfo(path).Length > 0)
                        using (var source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)) source.CopyTo(target);
                    target.Flush(true);
                }
                DirectorySync.Sync(dir);
                return kept;
            }
            catch (Exception)
            {
                try { File.Delete(kept); } catch (Exception) { }
                return null;
            }
        }
        return null;
    }

    // A key that is not valid text is shown by what it is: its bytes are no name to print.
    const string NotText = "(a name that is not valid text)";

    static bool TryName(JsonProperty p, out string name)
    {
        try { name = p.Name; return true; }
        catch (InvalidOperationException) { name = null; return false; }
    }

    static bool TryString(ref Utf8JsonReader r, out string s)
    {
        try { s = r.GetString(); return s != null; }
        catch (InvalidOperationException) { s = null; return false; }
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

    public static string OneLine(string s) => s.Replace('\r', ' ').Replace('\n', ' ');
}
