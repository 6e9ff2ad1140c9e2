/// <summary>
/// The tags the scene's objects carry, which contacts and look-ups compare against: written here once.
/// The names stay as the levels and stored scenes have them (spelling included).
/// </summary>
public static class SceneTags
{
    public const string Wall = "Barriere";
    public const string Finish = "Finish";
    public const string Water = "water";
    public const string Cube = "towerbuild";
    public const string SpeedUp = "SpeedUp";
    public const string Magnet = "Magnet";
    public const string Coin = "Coin";
    public const string Untagged = "Untagged";
    /// <summary>A stop post or a step's back wall: deadly to the body at any height.</summary>
    public const string Up = "up";
    /// <summary>A finish step's camera lift.</summary>
    public const string Xn = "Xn";
    public const string TrailOffsetChanger = "TrailOffsetChanger";
    public const string CoinAnimator = "CoinAnimator";
    public const string Player = "Player";
    /// <summary>The first finish step, where the progress bar's path ends.</summary>
    public const string FirstStep = "FirstStep";
    public const string TurnRight = "right";
    public const string TurnLeft = "left";
}
