using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stackrun.Game.Levels;

/// <summary>
/// Drafts a level file from a seed and a difficulty: the drafting tool's rules, shared with the game's
/// level of the day, so that both make the same level from the same seed on every machine. The draft
/// keeps a running count of the cubes a player who takes every pick-up would hold, so that a wall across
/// the whole road is never taller than that, and it puts a wall that a player who never steers cannot
/// pass early on. Whether the built-in player wins it is for a play to show (<see cref="LevelCheck"/>).
/// </summary>
public static class LevelDrafter
{
    /// <summary>The arrangements a draft may bring besides plain pick-ups, coins and walls.</summary>
    public static readonly string[] Mixes = { "wrong-lanes", "magnet-field", "water-walls", "pads-turns", "forks", "all" };

    /// <summary>
    /// The level file's text. <paramref name="target"/> (1 to 10; 0 for none) ends the road with a stretch
    /// that decides the finish: cubes to take, then walls across the road that bring a tower that took every
    /// pick-up down to that step. <paramref name="held"/> is what such a tower holds at the finish.
    /// </summary>
    public static string Draft(int seed, float difficulty, string[] mix, string theme, string name, int target, out int held)
    {
        difficulty = Math.Clamp(difficulty, 0f, 1f);
        var draft = new Draft(new Random(seed), difficulty, mix) { Target = Math.Clamp(target, 0, 10) };
        var level = new JsonObject
        {
            ["name"] = name,
            ["theme"] = theme,
            ["speed"] = Math.Round(15 + 3.5 * difficulty, 1),
            ["segments"] = draft.Segments(),
        };
        held = draft.Held;
        return level.ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 });
    }
}

sealed class Draft
{
    readonly Random random;
    readonly float d;
    readonly string[] mix;
    bool Brings(string kind) => Array.IndexOf(mix, kind) >= 0 || Array.IndexOf(mix, "all") >= 0;
    /// <summary>Cubes held by a player who takes every pick-up, and by one who stays in the middle.</summary>
    int held, heldInMiddle;
    float speed;
    static readonly float[] Lanes = { -1.3f, 0f, 1.3f };

    public Draft(Random random, float difficulty, string[] mix)
    {
        this.random = random; d = difficulty; this.mix = mix;
        speed = 15f + 3.5f * difficulty;
    }

    public int Held => held;
    /// <summary>The finish step to end on (0: none asked): the last stretch gives cubes, then walls take them down to it.</summary>
    public int Target;

    public JsonArray Segments()
    {
        var segments = new JsonArray();
        int count = 5 + (int)(1.9f * d);
        string turn = null;
        for (int s = 0; s < count; s++)
        {
            float length = Round(130f + 40f * d + (float)random.NextDouble() * (30f + 30f * d));
            var seg = new DraftSegment(length);
            if (s > 0) turn = turn == "right" ? "left" : turn == "left" ? "right" : (random.Next(2) == 0 ? "right" : "left");
            bool last = s == count - 1;
            float at = s == 0 ? 12f : 14f;
            float end = length - (last ? 12f : 16f);
            at = Pickup(seg, at, lane: Lanes[1], cubes: 3, stack: s == 0 ? 0 : 1);
            if (s == 0) at = NoSteerWall(seg, at + 6f);
            while (at < end - 30f)
            {
                at = Beat(seg, Round(at + 6f + (float)random.NextDouble() * 6f), end);
            }
            if (!last && Brings("pads-turns") && random.NextDouble() < 0.7)
                PadsBeforeTurn(seg, length);
            if (last && Target > 0) length = LastStretch(seg, length);
            if (last)
            {
                // Something to climb the finish with.
                if (held < 10 && Target == 0) Pickup(seg, Round(length - 34f), Lanes[random.Next(3)], 3, held < 5 ? 2 : 1);
                seg.Flag(length - 8f, "left"); seg.Flag(length - 8f, "right");
            }
            else if (random.NextDouble() < 0.5) seg.Decoration(Round(length * 0.5f), random.Next(2) == 0 ? "left" : "right", random.Next(2) == 0 ? "spin" : "float");
            segments.Add((JsonNode)seg.ToJson(turn));
        }
        return segments;
    }

    /// <summary>
    /// The stretch that decides the finish, past the rest of the last road: a row of cubes to take, then
    /// walls across the road that take the tower down to the target, then coins. Returns the new length.
    /// </summary>
    float LastStretch(DraftSegment seg, float length)
    {
        int gives = Math.Max(2, Target - held + 1);
        seg.Resize(length + 400f); // room for the stretch while it is laid; cut to its end below
        float at = length + 2f;
        seg.Cubes(at, 0f, gives, 2.5f, 0);
        held += gives;
        int takes = held - Target;
        at += 2.5f * gives + 8f;
        while (takes > 0)
        {
            int h = Math.Min(8, takes);
            seg.Wall(at, 0f, 4f, h);
            held -= h; takes -= h;
            at += 8f;
        }
        seg.Coins(at - 2f, 0f, 8, 1.5f);
        at += 8 * 1.5f + 6f;
        seg.Resize(at + 12f);
        return at + 12f;
    }

    /// <summary>One arrangement at <paramref name="at"/>; returns where the road is free again.</summary>
    float Beat(DraftSegment seg, float at, float end)
    {
        string kind = random.NextDouble() < 0.5 ? PickBrought() : PickPlain();
        // A tower that grows without end outgrows the view and the finish: walls take it back down.
        if (held > 14) kind = "wall";
        else if (held > 10 && kind == "pickup") kind = "coins";
        return kind switch
        {
            "wrong-lanes" => WrongLanes(seg, at),
            "magnet-field" => MagnetField(seg, at),
            "water-walls" when held >= 4 => WaterBetweenWalls(seg, at),
            "forks" => Fork(seg, at),
            "wall" when held >= 4 => FullWall(seg, at),
            "half-wall" => HalfWall(seg, at),
            "coins" => Coins(seg, at, Lanes[random.Next(3)], 8 + random.Next(4)),
            _ => Pickup(seg, at, Lanes[random.Next(3)], 2 + random.Next(2), random.NextDouble() < 0.3 + 0.4 * d ? 1 + random.Next(2) : 0),
        };
    }

    string PickBrought()
    {
        var kinds = new List<string>();
        foreach (var k in new[] { "wrong-lanes", "magnet-field", "water-walls", "forks" })
            if (Brings(k)) kinds.Add(k);
        return kinds.Count == 0 ? PickPlain() : kinds[random.Next(kinds.Count)];
    }

    string PickPlain()
    {
        string[] kinds = { "wall", "half-wall", "coins", "pickup", "pickup" };
        return kinds[random.Next(kinds.Length)];
    }

    float Pickup(DraftSegment seg, float at, float lane, int cubes, int stack)
    {
        seg.Cubes(at, lane, cubes, 2.5f, stack);
        held += cubes * (1 + stack);
        if (lane == 0f) heldInMiddle += cubes * (1 + stack);
        float other = lane == 0f ? Lanes[random.Next(2) * 2] : 0f;
        seg.Coins(at, other, 6, 2f);
        return at + MathF.Max(cubes * 2.5f, 12f);
    }

    float Coins(DraftSegment seg, float at, float lane, int count)
    {
        seg.Coins(at, lane, count, 2f);
        return at + count * 2f;
    }

    /// <summary>A half wall over the middle, taller than anything a player who never steers has taken.</summary>
    float NoSteerWall(DraftSegment seg, float at)
    {
        int h = Math.Min(12, Math.Max(3, heldInMiddle + 1 + random.Next(2)));
        float x = random.Next(2) == 0 ? -1f : 1f;
        seg.Wall(at, x, 2f, h);
        heldInMiddle = 0;
        return at + 8f;
    }

    float HalfWall(DraftSegment seg, float at)
    {
        int h = Math.Min(12, Math.Max(held + 1, heldInMiddle + 1));
        float x = random.Next(2) == 0 ? -1f : 1f;
        seg.Wall(at, x, 2f, h);
        seg.Cubes(at + 5f, -x * 1.3f, 2, 2.5f, 0);
        held += 2;
        heldInMiddle = 0;
        return at + 12f;
    }

    /// <summary>A wall across the road, a little lower than what the tower should hold by now.</summary>
    float FullWall(DraftSegment seg, float at)
    {
        int h = held > 14 ? Math.Min(12, held - 8) : Math.Clamp(held / 2, 1, Math.Min(3 + (int)(6 * d), Math.Max(1, held - 2)));
        seg.Wall(at, 0f, 4f, h);
        held -= h;
        heldInMiddle = Math.Max(0, heldInMiddle - h);
        return at + 8f;
    }

    /// <summary>Two lanes of wrong cubes and one free, the free lane moving over by one halfway, with room to change.</summary>
    float WrongLanes(DraftSegment seg, float at)
    {
        int n = 4 + (int)(4 * d);
        const float change = 9f;
        int free = random.Next(3);
        for (int part = 0; part < 2; part++)
        {
            float from = at + part * (n * 2.5f + change);
            for (int l = 0; l < 3; l++)
                if (l == free) seg.Cubes(from + 1f, Lanes[l], Math.Max(1, n / 2), 5f, 0);
                else seg.WrongCubes(from, Lanes[l], n, 2.5f);
            held += Math.Max(1, n / 2);
            if (free == 1) heldInMiddle += Math.Max(1, n / 2);
            free = free == 1 ? random.Next(2) * 2 : 1;
        }
        return at + 2 * (n * 2.5f + change);
    }

    /// <summary>Magnets across the road, then a field of wrong cubes with the player's own among them.</summary>
    float MagnetField(DraftSegment seg, float at)
    {
        foreach (var lane in new[] { -1.2f, 0f, 1.2f }) seg.Magnet(at, lane);
        float from = at + 8f;
        int rows = 3 + (int)(3 * d);
        for (int r = 0; r < rows; r++)
        {
            int free = random.Next(3);
            for (int l = 0; l < 3; l++)
                if (l == free) seg.Cubes(from + r * 4f, Lanes[l], 1, 2.5f, 0);
                else seg.WrongCubes(from + r * 4f, Lanes[l], 1, 2.5f);
            held += 1;
        }
        return from + rows * 4f + 4f;
    }

    /// <summary>A half wall, water across the road, and a half wall on the other side.</summary>
    float WaterBetweenWalls(DraftSegment seg, float at)
    {
        float x = random.Next(2) == 0 ? -1f : 1f;
        int tall = Math.Min(12, held + 2);
        seg.Wall(at, x, 2f, tall);
        float water = Round(4f + 2f * d);
        seg.Water(at + 6f, water, random.NextDouble() < 0.4);
        seg.Wall(at + 6f + water + 5f, -x, 2f, tall);
        held -= WaterCost(water);
        heldInMiddle = 0;
        return at + 6f + water + 10f;
    }

    /// <summary>Cubes the water takes as the tower crosses it, with some to spare.</summary>
    int WaterCost(float length)
    {
        float t = length / speed;
        return (int)MathF.Ceiling(0.5f * 9.81f * t * t) + 2;
    }

    /// <summary>A fence of posts down the middle: a lane of pick-ups on one side, wrong cubes on the other.</summary>
    float Fork(DraftSegment seg, float at)
    {
        float length = 18f + 8f * d;
        for (float z = 0; z <= length; z += 1.5f) seg.Stop(at + z, 0f);
        float good = random.Next(2) == 0 ? -1.3f : 1.3f;
        seg.Cubes(at + 2f, good, 3, 4f, random.NextDouble() < d ? 1 : 0);
        seg.Coins(at + 4f, good, (int)(length / 3f), 2.5f);
        seg.WrongCubes(at + 2f, -good, 4, 4f);
        held += 3;
        heldInMiddle = 0;
        return at + length + 4f;
    }

    void PadsBeforeTurn(DraftSegment seg, float length)
    {
        foreach (var lane in new[] { -1.2f, 0f, 1.2f }) seg.SpeedUp(length - 12f, lane);
    }

    static float Round(float v) => MathF.Round(v);
}

sealed class DraftSegment
{
    float length;
    readonly JsonArray cubes = new(), coins = new(), walls = new(), water = new(), speedups = new(), magnets = new(), flags = new(), decorations = new(), stops = new();

    public DraftSegment(float length) { this.length = length; }
    public void Resize(float to) => length = to;

    static double R(float v) => Math.Round(v, 1);
    bool Fits(float at, int count, float gap) => at + (count - 1) * gap <= length - 1f;

    public void Cubes(float at, float x, int count, float gap, int stack)
    {
        while (count > 1 && !Fits(at, count, gap)) count--;
        if (!Fits(at, count, gap)) return;
        var o = new JsonObject { ["at"] = R(at), ["x"] = R(x), ["count"] = count, ["gap"] = R(gap) };
        if (stack > 0) o["stack"] = stack;
        cubes.Add((JsonNode)o);
    }

    public void WrongCubes(float at, float x, int count, float gap)
    {
        while (count > 1 && !Fits(at, count, gap)) count--;
        if (!Fits(at, count, gap)) return;
        cubes.Add((JsonNode)new JsonObject { ["at"] = R(at), ["x"] = R(x), ["count"] = count, ["gap"] = R(gap), ["wrong"] = true });
    }

    public void Coins(float at, float x, int count, float gap)
    {
        while (count > 1 && !Fits(at, count, gap)) count--;
        if (!Fits(at, count, gap)) return;
        coins.Add((JsonNode)new JsonObject { ["at"] = R(at), ["x"] = R(x), ["count"] = count, ["gap"] = R(gap) });
    }

    public void Wall(float at, float x, float width, int height)
    {
        if (at > length - 1f) return;
        var o = new JsonObject { ["at"] = R(at), ["height"] = height };
        if (width < 4f) { o["width"] = R(width); o["x"] = R(x); }
        walls.Add((JsonNode)o);
    }

    public void Water(float at, float len, bool lava)
    {
        if (at + len > length - 2f) return;
        var o = new JsonObject { ["at"] = R(at), ["length"] = R(len) };
        if (lava) o["lava"] = true;
        water.Add((JsonNode)o);
    }

    public void SpeedUp(float at, float x) => speedups.Add((JsonNode)new JsonObject { ["at"] = R(at), ["x"] = R(x) });
    public void Magnet(float at, float x) => magnets.Add((JsonNode)new JsonObject { ["at"] = R(at), ["x"] = R(x) });
    public void Stop(float at, float x) { if (at <= length) stops.Add((JsonNode)new JsonObject { ["at"] = R(at), ["x"] = R(x) }); }
    public void Flag(float at, string side) => flags.Add((JsonNode)new JsonObject { ["at"] = R(at), ["side"] = side });
    public void Decoration(float at, string side, string kind) => decorations.Add((JsonNode)new JsonObject { ["at"] = R(at), ["side"] = side, ["kind"] = kind });

    public JsonObject ToJson(string turn)
    {
        var o = new JsonObject();
        if (turn != null) o["turn"] = turn;
        o["length"] = length;
        void Put(string key, JsonArray a) { if (a.Count > 0) o[key] = a; }
        Put("cubes", cubes); Put("coins", coins); Put("walls", walls); Put("water", water); Put("speedups", speedups);
        Put("magnets", magnets); Put("flags", flags); Put("decorations", decorations); Put("stops", stops);
        return o;
    }
}
