namespace Stackrun.Game;

/// <summary>What the runner's world keeps for the session.</summary>
public sealed class SessionWorld
{
    /// <summary>The finish step group that took a cube last.</summary>
    public string StepName;
    /// <summary>The block material read last, and the style it is for (-1 before the first read).</summary>
    public Material SavedBlockMaterial;
    public int SelectedBlock = -1;
    /// <summary>The running level's call-outs of the finish steps climbed.</summary>
    public UI.StepCallouts Callouts;
    /// <summary>The running level's ghost: it records the run and shows the best one.</summary>
    public Runner.GhostRunner Ghost;
    /// <summary>The tower's contact log lines by pair of materials, made once per session (the log knows a repeated line by its string).</summary>
    internal readonly List<(Material mine, Material theirs, string line)> ContactLines = new(8);
}
