using Stackrun.Game.Content;
using System.Text.Json;

namespace Stackrun.Game.Levels;

/// <summary>A row of coins on a stretch of road: the first at <see cref="At"/> units, then every <see cref="Gap"/>.</summary>
sealed class CoinRow
{
    public float At, X, Gap = 2f;
    public int Count = 1;
}

/// <summary>Loose cubes in a row: the first at <see cref="At"/>, then every <see cref="Gap"/>; each may carry a stack.</summary>
sealed class CubeRow
{
    public float At, X, Gap = 2f;
    public int Count = 1;
    /// <summary>Cubes stacked on each loose cube, collected with it.</summary>
    public int Stack;
    /// <summary>Cubes of another block style: obstacles that cost a cube.</summary>
    public bool Wrong;
}

/// <summary>A wall across part of the road (or all of it), some cubes high; cylinder walls are round posts.</summary>
sealed class WallSpec
{
    public float At, X, Width = 4f;
    public int Height = 1;
    public bool Cylinder;
}

/// <summary>A stretch of water (or lava) across the whole road.</summary>
sealed class WaterSpec
{
    public float At, Length;
    public bool Lava;
}

/// <summary>A small fixture at one spot: speed-up pad, magnet, flag, decoration, trail marker, "Xn" marker, stop post.</summary>
sealed class SpotSpec
{
    public float At, X, Offset, Speed;
    public string Kind;
}

/// <summary>One straight stretch of road; every stretch after the first begins with a turn.</summary>
sealed class RoadSegment
{
    /// <summary>"left" or "right" for the turn that leads into this stretch; null for the first.</summary>
    public string Turn;
    public float Length;
    public readonly List<CoinRow> Coins = new();
    public readonly List<CubeRow> Cubes = new();
    public readonly List<WallSpec> Walls = new();
    public readonly List<WaterSpec> Waters = new();
    public readonly List<SpotSpec> SpeedUps = new();
    public readonly List<SpotSpec> Magnets = new();
    public readonly List<SpotSpec> Flags = new();
    public readonly List<SpotSpec> Decorations = new();
    public readonly List<SpotSpec> Trails = new();
    public readonly List<SpotSpec> Markers = new();
    public readonly List<SpotSpec> Stops = new();
}

sealed class LevelData
{
    public string File;
    public string Name;
    public float Speed;
    public readonly List<RoadSegment> Segments = new();
    /// <summary>The finish step groups in order, the first one unit high and each next one unit higher.</summary>
    public IReadOnlyList<string> Finish = LevelFile.DefaultFinish;
    /// <summary>The level's look; the meadow when the file names none.</summary>
    public Theme Theme = Themes.Meadow;
}

/// <summary>A level file that cannot be played: which file, where in it, and what is wrong.</summary>
sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string place, string problem)
        : base($"Level file {file} is refused: at {place}, {problem}.")
    {
        File = file; Place = place; Problem = problem;
    }

    public readonly string File, Place, Problem;

    /// <summary>A fault of the whole file, such as one that cannot be read.</summary>
    public LevelFileException(string file, string problem)
        : base($"Level file {file} is refused: {problem}.") { }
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
    /// <summary>A finish has at most this many steps, and a group's number is at most this.</summary>
    public const int MaxFinishSteps = 10;
    public static readonly IReadOnlyList<string> DefaultFinish =
        Array.AsReadOnly(new[] { "x1", "x2", "x3", "x4", "x5", "x6", "x7", "x8", "x9", "x10" });

    public static LevelData Parse(string file, string json)
    {
        LevelBounds.Check(file, json);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new LevelFileException(file, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", "the text is not valid JSON");
        }
        try { return Read(file, doc); }
        catch (LevelFileException e) when (e.Place != null && !e.Place.Contains("line ", StringComparison.Ordinal))
        {
            // The place by the file's own structure, and where it stands in the text.
            throw new LevelFileException(file, e.Place + JsonPlace.Of(json, e.Place), e.Problem);
        }
    }

    static LevelData Read(string file, JsonDocument doc)
    {
        using (doc)
        {
            var r = new Reader(file);
            var root = doc.RootElement;
            r.Object(root, "the top", "name", "theme", "speed", "segments", "finish");
            var level = new LevelData { File = file };
            level.Name = r.String(root, "name", "name");
            level.Speed = r.Number(root, "speed", "speed", MinSpeed, MaxSpeed);
            if (root.TryGetProperty("theme", out _)) level.Theme = ParseTheme(r, r.String(root, "theme", "theme"));
            var segs = r.Array(root, "segments", "segments");
            if (segs.GetArrayLength() == 0) throw r.Fail("segments", "the road needs at least one stretch");
            int i = 0;
            foreach (var s in segs.EnumerateArray())
            {
                string at = $"segments[{i}]";
                level.Segments.Add(ParseSegment(r, s, at, i, level.Segments));
                i++;
            }
            if (root.TryGetProperty("finish", out var finish)) level.Finish = ParseFinish(r, finish);
            LevelBounds.CheckCounts(level);
            return level;
        }
    }

    static Theme ParseTheme(Reader r, string name)
    {
        var theme = Themes.Find(name);
        if (theme != null) return theme;
        var known = new List<string>();
        foreach (var t in Themes.All) known.Add($"\"{t.Name}\"");
        throw r.Fail("theme", $"expected one of {string.Join(", ", known)}, found \"{name}\"");
    }

    static IReadOnlyList<string> ParseFinish(Reader r, JsonElement finish)
    {
        r.Object(finish, "finish", "steps");
        var steps = r.Array(finish, "steps", "finish.steps");
        int count = steps.GetArrayLength();
        if (count == 0) throw r.Fail("finish.steps", "the finish is missing: it needs at least one step group");
        if (count > MaxFinishSteps) throw r.Fail("finish.steps", $"{count} step groups are more than the {MaxFinishSteps} a finish can hold");
        var names = new List<string>(count);
        int k = 0;
        foreach (var e in steps.EnumerateArray())
        {
            string at = $"finish.steps[{k++}]";
            if (e.ValueKind != JsonValueKind.String) throw r.Fail(at, "expected a text in quotes");
            string name = r.Text(e, at);
            if (!IsStepGroup(name))
                throw r.Fail(at, $"a step group is named by one letter and a whole number from 1 to {MaxFinishSteps}, found \"{name}\"");
            if (names.Contains(name)) throw r.Fail(at, $"the step group \"{name}\" is named twice");
            names.Add(name);
        }
        return names.AsReadOnly();
    }

    /// <summary>One letter, then 1 to 10 without a leading zero: the group's number is the win's multiplier.</summary>
    static bool IsStepGroup(string name) =>
        char.IsAsciiLetter(name[0]) && StepMultiplier.TryParse(name, out int n) && n >= 1 && n <= MaxFinishSteps;

    static RoadSegment ParseSegment(Reader r, JsonElement s, string at, int index, List<RoadSegment> before)
    {
        r.Object(s, at, "turn", "length", "coins", "cubes", "walls", "water", "speedups", "magnets", "flags", "decorations", "trails", "xn", "stops");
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
                if (RunsPast(row.At, row.Count, row.Gap, seg.Length))
                    throw r.Fail(cat, $"the row runs past the end of its stretch ({seg.Length} units)");
                seg.Coins.Add(row);
                k++;
            }
        }
        ParseFixtures(r, s, at, seg);
        return seg;
    }

    /// <summary>True when a row's last piece lies past the end of its stretch; one exactly at the end (a
    /// hair past it in floats) fits.</summary>
    static bool RunsPast(float at, int count, float gap, float length) => at + (count - 1) * gap > length + 1e-3f;

    /// <summary>Largest lateral offset of a one-unit fixture's centre: it stays on the road.</summary>
    public const float MaxSpotX = 1.5f;
    public const int MaxWallHeight = 12, MaxStack = 8;

    static void ParseFixtures(Reader r, JsonElement s, string at, RoadSegment seg)
    {
        foreach (var (c, cat) in r.Items(s, "cubes", at))
        {
            r.Object(c, cat, "at", "x", "count", "gap", "stack", "wrong");
            var row = new CubeRow
            {
                At = r.Number(c, "at", cat + ".at", 0f, seg.Length),
                X = r.OptionalNumber(c, "x", cat + ".x", -MaxSpotX, MaxSpotX, 0f),
                Count = r.OptionalInt(c, "count", cat + ".count", 1, 50, 1),
                Gap = r.OptionalNumber(c, "gap", cat + ".gap", 1.2f, 50f, 2f),
                Stack = r.OptionalInt(c, "stack", cat + ".stack", 0, MaxStack, 0),
                Wrong = r.OptionalBool(c, "wrong", cat + ".wrong", false),
            };
            if (row.Wrong && row.Stack > 0) throw r.Fail(cat + ".stack", "a cube of another style carries no stack");
            if (RunsPast(row.At, row.Count, row.Gap, seg.Length))
                throw r.Fail(cat, $"the row runs past the end of its stretch ({seg.Length} units)");
            seg.Cubes.Add(row);
        }
        foreach (var (c, cat) in r.Items(s, "walls", at))
        {
            r.Object(c, cat, "at", "x", "width", "height", "kind");
            var w = new WallSpec
            {
                At = r.Number(c, "at", cat + ".at", 0f, seg.Length),
                Width = r.OptionalNumber(c, "width", cat + ".width", 1f, 2 * WorldBuilder.RoadHalfWidth, 2 * WorldBuilder.RoadHalfWidth),
                Height = r.OptionalInt(c, "height", cat + ".height", 1, MaxWallHeight, 1),
            };
            w.X = r.OptionalNumber(c, "x", cat + ".x", -WorldBuilder.RoadHalfWidth, WorldBuilder.RoadHalfWidth, 0f);
            if (MathF.Abs(w.X) + w.Width / 2f > WorldBuilder.RoadHalfWidth + 1e-3f)
                throw r.Fail(cat, $"a wall {w.Width} wide at x {w.X} reaches past the edge of the road");
            string kind = r.OptionalString(c, "kind", cat + ".kind", "block");
            if (kind != "block" && kind != "cylinder") throw r.Fail(cat + ".kind", $"expected \"block\" or \"cylinder\", found \"{kind}\"");
            w.Cylinder = kind == "cylinder";
            seg.Walls.Add(w);
        }
        foreach (var (c, cat) in r.Items(s, "water", at))
        {
            r.Object(c, cat, "at", "length", "lava");
            var w = new WaterSpec
            {
                At = r.Number(c, "at", cat + ".at", 1f, seg.Length),
                Length = r.Number(c, "length", cat + ".length", 1f, 40f),
                Lava = r.OptionalBool(c, "lava", cat + ".lava", false),
            };
            if (w.At + w.Length > seg.Length - 1f + 1e-3f) throw r.Fail(cat, $"the water must end at least one unit before the end of its stretch ({seg.Length} units)");
            foreach (var o in seg.Waters)
                if (w.At < o.At + o.Length + 2f && o.At < w.At + w.Length + 2f) throw r.Fail(cat, "it overlaps or touches another stretch of water");
            seg.Waters.Add(w);
        }
        Spots(r, s, "speedups", at, seg, seg.SpeedUps);
        Spots(r, s, "magnets", at, seg, seg.Magnets);
        foreach (var (c, cat) in r.Items(s, "flags", at))
        {
            r.Object(c, cat, "at", "side");
            seg.Flags.Add(new SpotSpec { At = r.Number(c, "at", cat + ".at", 0f, seg.Length), Kind = Side(r, c, cat) });
        }
        foreach (var (c, cat) in r.Items(s, "decorations", at))
        {
            r.Object(c, cat, "at", "side", "kind", "speed");
            var d = new SpotSpec { At = r.Number(c, "at", cat + ".at", 0f, seg.Length), X = Side(r, c, cat) == "left" ? -1 : 1 };
            d.Kind = r.String(c, "kind", cat + ".kind");
            if (d.Kind != "spin" && d.Kind != "float") throw r.Fail(cat + ".kind", $"expected \"spin\" or \"float\", found \"{d.Kind}\"");
            d.Speed = r.OptionalNumber(c, "speed", cat + ".speed", -720f, 720f, d.Kind == "spin" ? 60f : 1f);
            seg.Decorations.Add(d);
        }
        foreach (var (c, cat) in r.Items(s, "trails", at))
        {
            r.Object(c, cat, "at", "offset");
            seg.Trails.Add(new SpotSpec { At = r.Number(c, "at", cat + ".at", 0f, seg.Length), Offset = r.Number(c, "offset", cat + ".offset", -3f, 3f) });
        }
        foreach (var (c, cat) in r.Items(s, "xn", at))
        {
            r.Object(c, cat, "at");
            seg.Markers.Add(new SpotSpec { At = r.Number(c, "at", cat + ".at", 0f, seg.Length) });
        }
        Spots(r, s, "stops", at, seg, seg.Stops);
    }

    static string Side(Reader r, JsonElement c, string cat)
    {
        string side = r.String(c, "side", cat + ".side");
        if (side != "left" && side != "right") throw r.Fail(cat + ".side", $"expected \"left\" or \"right\", found \"{side}\"");
        return side;
    }

    static void Spots(Reader r, JsonElement s, string key, string at, RoadSegment seg, List<SpotSpec> into)
    {
        foreach (var (c, cat) in r.Items(s, key, at))
        {
            r.Object(c, cat, "at", "x");
            into.Add(new SpotSpec
            {
                At = r.Number(c, "at", cat + ".at", 0f, seg.Length),
                X = r.OptionalNumber(c, "x", cat + ".x", -MaxSpotX, MaxSpotX, 0f),
            });
        }
    }

    /// <summary>The turn that made the road run sideways, or null when it runs ahead.</summary>
    static string SidewaysTurn(List<RoadSegment> before)
    {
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

        public LevelFileException Fail(string place, string problem) => new(file, place, problem);

        public void Object(JsonElement e, string place, params string[] allowed)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(place, "expected an object in braces");
            foreach (var p in e.EnumerateObject())
            {
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException) { throw Fail(place, NotText); }
                if (System.Array.IndexOf(allowed, name) < 0)
                    throw Fail(place, $"unknown key \"{name}\" (known: {string.Join(", ", allowed)})");
            }
        }

        // An escaped half of a character pair ("\udc00") reads as JSON but is no text.
        const string NotText = "a text here is not valid (it holds half of a character pair)";

        public string Text(JsonElement v, string place)
        {
            try { return v.GetString(); }
            catch (InvalidOperationException) { throw Fail(place, NotText); }
        }

        JsonElement Required(JsonElement e, string key, string place)
        {
            if (!e.TryGetProperty(key, out var v)) throw Fail(place, "this key is missing");
            return v;
        }

        public string String(JsonElement e, string key, string place)
        {
            var v = Required(e, key, place);
            if (v.ValueKind != JsonValueKind.String) throw Fail(place, "expected a text in quotes");
            return Text(v, place);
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

        public float OptionalNumber(JsonElement e, string key, string place, float min, float max, float fallback) =>
            e.TryGetProperty(key, out _) ? Number(e, key, place, min, max) : fallback;

        /// <summary>The objects of an optional list, each with its place ("segments[0].walls[2]").</summary>
        public List<(JsonElement item, string place)> Items(JsonElement e, string key, string at)
        {
            var list = new List<(JsonElement, string)>();
            if (!e.TryGetProperty(key, out var v)) return list;
            if (v.ValueKind != JsonValueKind.Array) throw Fail(at + "." + key, "expected a list");
            int k = 0;
            foreach (var item in v.EnumerateArray()) list.Add((item, $"{at}.{key}[{k++}]"));
            return list;
        }

        public string OptionalString(JsonElement e, string key, string place, string fallback) =>
            e.TryGetProperty(key, out _) ? String(e, key, place) : fallback;

        public bool OptionalBool(JsonElement e, string key, string place, bool fallback)
        {
            if (!e.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.True && v.ValueKind != JsonValueKind.False) throw Fail(place, "expected true or false");
            return v.GetBoolean();
        }

        public int OptionalInt(JsonElement e, string key, string place, int min, int max, int fallback)
        {
            if (!e.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw Fail(place, "expected a whole number");
            if (i < min || i > max) throw Fail(place, $"{i} is outside {min} to {max}");
            return i;
        }
    }
}
