/*
 * Turns a level into JSON text, which LevelDraft both saves and compares to tell whether a change
 * made any difference. The same level must therefore give the same text, with keys in a fixed
 * order and numbers rounded alike. Write handles the level, Segment one stretch, and List the
 * array around each kind of piece. Several values are left out when they are the usual ones, so
 * the reader has to fill in the same values for the level to survive saving and undo.
 */
using System.Text;
using System.Text.Json;
using Stackrun.Game.Levels;

namespace Stackrun.Game.Editor;

/// <summary>
/// Writes a level in the shipped files' own format (the keys the reader knows, one space a level of
/// indentation), so that a level made in the editor reads back unchanged and sits among the shipped ones.
/// </summary>
static class LevelWriter
{
    /// <summary>
    /// The relaxed encoder leaves letters such as é and signs such as &amp; readable instead of
    /// writing them as escapes.
    /// </summary>
    static readonly JsonWriterOptions Options = new() { Indented = true, IndentSize = 1, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(LevelData level)
    {
        using var stream = new MemoryStream();
        // The inner block ends before the stream is read, because disposing the writer flushes
        // what it still holds.
        using (var w = new Utf8JsonWriter(stream, Options))
        {
            w.WriteStartObject();
            w.WriteString("name", level.Name);
            w.WriteString("theme", level.Theme.Name);
            Number(w, "speed", level.Speed);
            w.WriteStartArray("segments");
            foreach (var seg in level.Segments) Segment(w, seg);
            w.WriteEndArray();
            // The finish is written only when its steps differ from the default ones.
            if (!SameSteps(level.Finish, LevelFile.DefaultFinish))
            {
                w.WriteStartObject("finish");
                w.WriteStartArray("steps");
                foreach (var s in level.Finish) w.WriteStringValue(s);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // The buffer can be longer than what was written, so the stream's length marks the end.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length) + "\n";
    }

    /// <summary>
    /// Order counts: the same steps in another order are a different finish.
    /// </summary>
    static bool SameSteps(IReadOnlyList<string> a, IReadOnlyList<string> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }

    // Three decimals at most: what a hand would write, and what the editor's snapping makes.
    static void Number(Utf8JsonWriter w, string key, float value) => w.WriteNumber(key, Math.Round((double)value, 3));

    static void Segment(Utf8JsonWriter w, RoadSegment seg)
    {
        w.WriteStartObject();
        if (seg.Turn != null) w.WriteString("turn", seg.Turn);
        Number(w, "length", seg.Length);
        // A single coin with gap 2 gets neither count nor gap; a single one with gap 3 gets only
        // the gap; a row of five gets both, even at gap 2.
        List(w, "coins", seg.Coins, static (w, c) =>
        {
            Number(w, "at", c.At); Number(w, "x", c.X);
            if (c.Count != 1) w.WriteNumber("count", c.Count);
            if (c.Count != 1 || c.Gap != 2f) Number(w, "gap", c.Gap);
        });
        List(w, "cubes", seg.Cubes, static (w, c) =>
        {
            Number(w, "at", c.At); Number(w, "x", c.X);
            if (c.Count != 1) w.WriteNumber("count", c.Count);
            if (c.Count != 1 || c.Gap != 2f) Number(w, "gap", c.Gap);
            if (c.Stack > 0) w.WriteNumber("stack", c.Stack);
            if (c.Wrong) w.WriteBoolean("wrong", true);
        });
        List(w, "walls", seg.Walls, static (w, c) =>
        {
            Number(w, "at", c.At); Number(w, "x", c.X);
            Number(w, "width", c.Width);
            w.WriteNumber("height", c.Height);
            if (c.Cylinder) w.WriteString("kind", "cylinder");
        });
        List(w, "water", seg.Waters, static (w, c) =>
        {
            Number(w, "at", c.At); Number(w, "length", c.Length);
            if (c.Lava) w.WriteBoolean("lava", true);
        });
        List(w, "speedups", seg.SpeedUps, Spot);
        List(w, "magnets", seg.Magnets, Spot);
        List(w, "flags", seg.Flags, static (w, c) => { Number(w, "at", c.At); w.WriteString("side", c.Kind); });
        List(w, "decorations", seg.Decorations, static (w, c) =>
        {
            Number(w, "at", c.At);
            // Only the sign of X is kept, and 0 counts as right.
            w.WriteString("side", c.X < 0 ? "left" : "right");
            w.WriteString("kind", c.Kind);
            Number(w, "speed", c.Speed);
        });
        List(w, "trails", seg.Trails, static (w, c) => { Number(w, "at", c.At); Number(w, "offset", c.Offset); });
        List(w, "xn", seg.Markers, static (w, c) => Number(w, "at", c.At));
        List(w, "stops", seg.Stops, Spot);
        w.WriteEndObject();
    }

    static void Spot(Utf8JsonWriter w, SpotSpec c) { Number(w, "at", c.At); Number(w, "x", c.X); }

    /// <summary>
    /// Opens and closes each object itself, so item writes only the keys inside.
    /// </summary>
    static void List<T>(Utf8JsonWriter w, string key, List<T> items, Action<Utf8JsonWriter, T> item)
    {
        // An empty list leaves no key at all.
        if (items.Count == 0) return;
        w.WriteStartArray(key);
        foreach (var i in items)
        {
            w.WriteStartObject();
            item(w, i);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
