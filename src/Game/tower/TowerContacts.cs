namespace Stackrun.Game.Tower;

/// <summary>
/// What the tower's trigger volume makes of a cube it meets: the same block style (compared by the
/// material's name) is collected, any other costs a cube. It also keeps the contact log lines, one per
/// pair of materials, made at load so that a contact makes no garbage.
/// </summary>
public sealed class TowerContacts
{
    readonly List<(Material mine, Material theirs, string line)> lines;

    public TowerContacts(List<(Material mine, Material theirs, string line)> sessionLines) => lines = sessionLines;

    public static string MaterialText(Material m) => m == null ? "null" : m.Name;

    /// <summary>True when a cube of <paramref name="theirs"/> is of the player's style <paramref name="mine"/>.</summary>
    public static bool SameStyle(Material mine, Material theirs) => MaterialText(mine) == MaterialText(theirs);

    /// <summary>The materials a contact can meet are known at load: the player's style and those of the cubes in the level.</summary>
    public void Prepare(Material ownStyle, List<SceneObject> cubes)
    {
        Line(ownStyle, ownStyle);
        foreach (var o in cubes)
        {
            var theirs = o.GetComponent<Collectables>() is { OwnStyle: true } ? ownStyle : o.GetComponent<MeshRenderer>()?.Material;
            Line(ownStyle, theirs);
        }
    }

    /// <summary>The log line for a contact of <paramref name="mine"/> with <paramref name="theirs"/>.</summary>
    public string Line(Material mine, Material theirs)
    {
        foreach (var (m, t, line) in lines)
            if (ReferenceEquals(m, mine) && ReferenceEquals(t, theirs)) return line;
        string made = MaterialText(mine) + " = " + MaterialText(theirs);
        lines.Add((mine, theirs, made));
        return made;
    }
}
