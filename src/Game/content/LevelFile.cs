using System.Text.Json;

namespace Stackrun.Game.Content;

/// <summary>A row of coins on a stretch of road: the first at <see cref="At"/> units, then every <see cref="Gap"/>.</summary>
sealed class CoinRow
{
    /// <summary>
    /// The last coin lies at At + (Count - 1) * Gap: a row at 20 with 10 coins and a gap of 3 ends
    /// at 47. The defaults matter for rows built in code, since the parser sets all four fields
    /// itself.
    /// </summary>
    public float At, X, Gap = 2f;
    public int Count = 1;
}

/// <summary>One straight stretch of road; every stretch after the first begins with a turn.</summary>
sealed class RoadSegment
{
    /// <summary>"left" or "right" for the turn that leads into this stretch; null for the first.</summary>
    public string Turn;
    public float Length;
    public readonly List<CoinRow> Coins = new();
}

sealed class LevelData
{
    public string File;
    public string Name;
    public float Speed;
    public readonly List<RoadSegment> Segments = new();
}

/// <summary>A level file that cannot be played: which file, where in it, and what is wrong.</summary>
sealed class LevelFileException : Exception
{
    /// <summary>
    /// The place is a path into the file, so the message reads like "Level file
    /// content/levels/a.json is refused: at segments[2].length, 5 is outside 8 to 2000."
    /// </summary>
    public LevelFileException(string file, string place, string problem)
        : base($"Level file {file} is refused: at {place}, {problem}.") { }
}

/// <summary>
/// Reads a level file strictly: unknown keys, missing keys, wrong types and values out of range are all
/// refused, so that a typo shows when the game starts rather than as a strange road.
/// </summary>
static class LevelFile
{
    public const float MinSpeed = 1f, MaxSpeed = 40f;
    public const float MinLength = 8f, MaxLength = 2000f;
    /// <summary>Coins stay inside the road's sideways bounds.</summary>
    public const float MaxCoinX = 1.9f;

    public static LevelData Parse(string file, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new LevelFileException(file, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", "the text is not valid JSON");
        }
        using (doc)
        {
            var r = new Reader(file);
            var root = doc.RootElement;
            r.Object(root, "the top", "name", "speed", "segments");
            var level = new LevelData { File = file };
            level.Name = r.String(root, "name", "name");
            level.Speed = r.Number(root, "speed", "speed", MinSpeed, MaxSpeed);
            var segs = r.Array(root, "segments", "segments");
            if (segs.GetArrayLength() == 0) throw r.Fail("segments", "the road needs at least one stretch");
            int i = 0;
            foreach (var s in segs.EnumerateArray())
            {
                string at = $"segments[{i}]";
                level.Segments.Add(ParseSegment(r, s, at, i, level.Segments));
                i++;
            }
            return level;
        }
    }

    static RoadSegment ParseSegment(Reader r, JsonElement s, string at, int index, List<RoadSegment> before)
    {
        r.Object(s, at, "turn", "length", "coins");
        var seg = new RoadSegment();
        if (index == 0)
        {
            if (s.TryGetProperty("turn", out _)) throw r.Fail(at + ".turn", "the first stretch starts straight ahead and has no turn");
        }
        else
        {
            seg.Turn = r.String(s, "turn", at + ".turn");
            if (seg.Turn != "left" && seg.Turn != "right")
                throw r.Fail(at + ".turn", $"expected \"left\" or \"right\", found \"{seg.Turn}\"");
            // The road runs ahead or sideways: a sideways stretch can only turn back ahead, which is a left
            // turn after a right one and a right turn after a left one.
            string sideways = SidewaysTurn(before);
            if (sideways != null && seg.Turn == sideways)
                throw r.Fail(at + ".turn", $"after a {sideways} turn the road must turn {(sideways == "right" ? "left" : "right")} to run ahead again");
        }
        seg.Length = r.Number(s, "length", at + ".length", MinLength, MaxLength);
        if (s.TryGetProperty("coins", out var coins))
        {
            if (coins.ValueKind != JsonValueKind.Array) throw r.Fail(at + ".coins", "expected a list");
            int k = 0;
            foreach (var c in coins.EnumerateArray())
            {
                string cat = $"{at}.coins[{k}]";
                r.Object(c, cat, "at", "x", "count", "gap");
                var row = new CoinRow
                {
                    At = r.Number(c, "at", cat + ".at", 0f, seg.Length),
                    X = r.OptionalNumber(c, "x", cat + ".x", -MaxCoinX, MaxCoinX, 0f),
                    Count = r.OptionalInt(c, "count", cat + ".count", 1, 100, 1),
                    Gap = r.OptionalNumber(c, "gap", cat + ".gap", 0.5f, 50f, 2f),
                };
                if (row.At + (row.Count - 1) * row.Gap > seg.Length + 1e-3f)
                    throw r.Fail(cat, $"the row runs past the end of its stretch ({seg.Length} units)");
                seg.Coins.Add(row);
                k++;
            }
        }
        return seg;
    }

    /// <summary>The turn that made the road run sideways, or null when it runs ahead.</summary>
    static string SidewaysTurn(List<RoadSegment> before)
    {
        // Each turn switches between running ahead and running sideways, so the value alternates
        // between a turn and null. For right, left, left it goes "right", null, "left". This holds
        // because the earlier stretches have already passed the turn check.
        string sideways = null;
        foreach (var s in before)
        {
            if (s.Turn == null) continue;
            sideways = sideways == null ? s.Turn : null;
        }
        return sideways;
    }

    sealed class Reader
    {
        readonly string file;
        public Reader(string file) { this.file = file; }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw r.Fail(...)" and
        /// the compiler sees that the path ends there.
        /// </summary>
        public LevelFileException Fail(string place, string problem) => new(file, place, problem);

        /// <summary>
        /// Call this on an element before reading its keys: the lookups in the other methods throw
        /// a different exception, one LevelCatalog does not catch, if the element is not an object.
        /// Key names are case-sensitive, so "At" is unknown where "at" is expected.
        /// </summary>
        public void Object(JsonElement e, string place, params string[] allowed)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(place, "expected an object in braces");
            foreach (var p in e.EnumerateObject())
                if (System.Array.IndexOf(allowed, p.Name) < 0)
                    throw Fail(place, $"unknown key \"{p.Name}\" (known: {string.Join(", ", allowed)})");
        }

        JsonElement Required(JsonElement e, string key, string place)
        {
            // A key whose value is null counts as present here and is then refused by the caller's
            // type check.
            if (!e.TryGetProperty(key, out var v)) throw Fail(place, "this key is missing");
            return v;
        }

        public string String(JsonElement e, string key, string place)
        {
            var v = Required(e, key, place);
            if (v.ValueKind != JsonValueKind.String) throw Fail(place, "expected a text in quotes");
            return v.GetString();
        }

        public JsonElement Array(JsonElement e, string key, string place)
        {
            var v = Required(e, key, place);
            if (v.ValueKind != JsonValueKind.Array) throw Fail(place, "expected a list");
            return v;
        }

        public float Number(JsonElement e, string key, string place, float min, float max)
        {
            var v = Required(e, key, place);
            if (v.ValueKind != JsonValueKind.Number) throw Fail(place, "expected a number");
            double d = v.GetDouble();
            if (d < min || d > max) throw Fail(place, $"{d} is outside {min} to {max}");
            return (float)d;
        }

        /// <summary>
        /// The fallback is used just when the key is absent, and it is returned without a range
        /// check.
        /// </summary>
        public float OptionalNumber(JsonElement e, string key, string place, float min, float max, float fallback) =>
            e.TryGetProperty(key, out _) ? Number(e, key, place, min, max) : fallback;

        public int OptionalInt(JsonElement e, string key, string place, int min, int max, int fallback)
        {
            if (!e.TryGetProperty(key, out var v)) return fallback;
            // The kind is tested first because TryGetInt32 throws on anything but a number. It
            // returns false for a fraction such as 2.5 or a value too large for an int, and both
            // are refused here.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Fail(place, "expected a whole number");
            if (i < min || i > max) throw Fail(place, $"{i} is outside {min} to {max}");
            return i;
        }
    }
}
