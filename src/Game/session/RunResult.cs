namespace Stackrun.Game;

/// <summary>
/// How a run ended: won or lost, the factor the run's coins were paid with (the finish step's number;
/// 0 when lost) and the coins picked up.
/// </summary>
public readonly record struct RunResult(bool Won, int Multiplier, int Coins);
