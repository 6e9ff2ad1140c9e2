namespace Stackrun.Game;

/// <summary>Where a level's run stands.</summary>
public enum RunState { Idle, Running, Won, Lost }
