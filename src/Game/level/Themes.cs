namespace Stackrun.Game.Levels;

/// <summary>What grows beside the road in a theme.</summary>
enum Planting { RoundTrees, CactiAndRocks, Firs, DarkTreesAndLanterns }

/// <summary>
/// A level's look: the sky, the ground, the road and what stands beside it. The rules never change with
/// the look: walls, water, lava, coins and cubes keep their colours everywhere.
/// </summary>
sealed class Theme
{
    public readonly string Name;
    public readonly Color SkyTop, SkyBottom, Ground, Embankment, Road, RoadEdge;
    public readonly Planting Planting;
    /// <summary>The colours the planting draws from: leaves, needles, cactus greens or rock greys.</summary>
    public readonly Color[] Greens;
    public readonly Color Wood;
    /// <summary>The sun's colour and the ambient fill; the engine's daylight unless a theme says otherwise.</summary>
    public Color Sun = new(1f, 0.97f, 0.92f), Ambient = new(0.55f, 0.6f, 0.7f);

    public Theme(string name, string skyTop, string skyBottom, string ground, string embankment, string road, string roadEdge,
        Planting planting, string wood, params string[] greens)
    {
        Name = name;
        SkyTop = Color.Hex(skyTop); SkyBottom = Color.Hex(skyBottom);
        Ground = Color.Hex(ground); Embankment = Color.Hex(embankment);
        Road = Color.Hex(road); RoadEdge = Color.Hex(roadEdge);
        Planting = planting;
        Wood = Color.Hex(wood);
        Greens = new Color[greens.Length];
        for (int i = 0; i < greens.Length; i++) Greens[i] = Color.Hex(greens[i]);
    }

    /// <summary>The fog takes the sky's lower colour, so the world fades into it.</summary>
    public Color Fog => SkyBottom;
}

/// <summary>The themes a level file may name; levels come in groups of five, each group in one of them.</summary>
static class Themes
{
    public static readonly Theme Meadow = new("meadow", "#7EC8F2", "#E6F4FF", "#9ED77F", "#B9A78C", "#F4F1EA", "#8E98AE",
        Planting.RoundTrees, "#9A6B4A", "#5CBF5F", "#72CF63", "#4FAE61", "#8BD65A");
    public static readonly Theme Desert = new("desert", "#F3A76A", "#FFE9C2", "#E9C88C", "#C99A62", "#FFF8EC", "#B27B4E",
        Planting.CactiAndRocks, "#B89A7A", "#5E9E4E", "#6FAF55", "#4F8C48");
    public static readonly Theme Snow = new("snow", "#5E9BE0", "#DDEBFA", "#F4F8FC", "#C7D2DE", "#9AA4B1", "#5D6776",
        Planting.Firs, "#7A5640", "#2F6B4F", "#3A7A57", "#285E47");
    public static readonly Theme Dusk = new("dusk", "#5A3E8E", "#FFAE73", "#3F6A4B", "#5C4A5E", "#E4DCEC", "#6C5A88",
        Planting.DarkTreesAndLanterns, "#5A3F36", "#2F5A41", "#386B4A", "#2A4F3B", "#44744F")
    {
        // A low warm sun and a violet fill; soft enough that every style keeps its colour.
        Sun = new(1f, 0.86f, 0.72f), Ambient = new(0.55f, 0.5f, 0.66f),
    };

    public static readonly Theme Autumn = new("autumn", "#8DB4D8", "#F4E6D0", "#C9B062", "#A98B64", "#F6F0E4", "#8A7460",
        Planting.RoundTrees, "#7A5238", "#E0762F", "#D9A534", "#C4502E", "#E89A3C");
    public static readonly Theme Canyon = new("canyon", "#3F7FC8", "#F6D7B0", "#D08A5A", "#A8593A", "#F7EBDD", "#8E4B32",
        Planting.CactiAndRocks, "#A06A4E", "#6E9A4C", "#5E8A44", "#7EA85A");

    public static readonly IReadOnlyList<Theme> All = new[] { Meadow, Desert, Snow, Dusk, Autumn, Canyon };

    /// <summary>The theme of that name, or null.</summary>
    public static Theme Find(string name)
    {
        foreach (var t in All)
            if (t.Name == name) return t;
        return null;
    }
}
