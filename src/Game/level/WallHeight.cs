namespace Stackrun.Game.Levels;

/// <summary>How many cubes tall a wall is, held by the wall itself so that what shows it need not measure it.</summary>
public sealed partial class WallHeight : Component
{
    public int Height = 1;
}
