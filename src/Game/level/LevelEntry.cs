using Stackrun.Game.Levels;

namespace Stackrun.Game;

/// <summary>
/// One level the levels screen offers: a level scene of the sequence, or a level of its own (the level
/// of the day, one made by the player) played in the first level scene's place.
/// </summary>
public sealed class LevelEntry
{
    /// <summary>What the entry's button says: the level's number, or a word.</summary>
    public string Caption;
    /// <summary>The number the top bar shows while it is played (0: none, and <see cref="Badge"/> is shown).</summary>
    public int Number;
    /// <summary>What the top bar shows for a level without a number: a short word.</summary>
    public string Badge = "";
    /// <summary>The level scene it is played in, or -1 for a level of its own.</summary>
    public int Scene = -1;
    /// <summary>A level of its own; null for a scene of the sequence.</summary>
    internal LevelData Level;
    /// <summary>Makes <see cref="Level"/> when the entry is first chosen (the level of the day); null when there is none to make.</summary>
    internal Func<LevelData> Prepare;
    /// <summary>The colour of its look (its theme's road edge).</summary>
    public Color Colour;
    /// <summary>The key its best is kept under.</summary>
    public string Key;
    /// <summary>The reader's sentence for a file it refused: the entry is shown greyed with it, and cannot be played.</summary>
    public string Fault;
}

/// <summary>A titled group of entries on the levels screen ("WON LEVELS", "TODAY", the player's own).</summary>
public sealed class LevelGroup
{
    public string Title;
    public readonly List<LevelEntry> Entries = new();
}
