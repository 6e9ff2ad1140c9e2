namespace Stackrun.Game.Runner;

/// <summary>
/// The end of the road until the finish steps exist: the runner crossing it stops the run, reports the
/// win with this line's multiplier and advances the stored level, as the finish steps will.
/// </summary>
public sealed class FinishLine : Component
{
    /// <summary>The number written on the finish; the game manager receives one less.</summary>
    public int multiplier = 1;
    bool crossed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (crossed || other.SceneObject.GetComponentInParent<CharactereController>() == null) return;
        crossed = true;
        CharactereController.state = CharactereController.gameState.stop;
        GameManager.Instance.gameWin(multiplier - 1);
        SceneLevel.IncrementLevel();
    }
}
