namespace Stackrun.Game.Flow;

/// <summary>Marks the control that leaves a scene with no level in it (the mini-game, the shop).</summary>
public sealed partial class SceneExit : Component
{
    public Button Button;

    /// <summary>True while the control can take a press.</summary>
    public bool ReadyForInput => Button != null && Button.CanClick;
}
