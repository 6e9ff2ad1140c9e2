using tivrol.UI;

/// <summary>Extra starting cubes: every level's tower starts with (level − 1) more, and an upgrade adds one at once.</summary>
public sealed class AdditionalBlocksPanel : FeaturePanel
{
    protected override void BeforeStart()
    {
        level = Progress.UpgradeLevel;
        FeaturePrices = new[] { 2000, 3000, 4000, 5000 };
    }

    protected override void OnUpgradeLevel()
    {
        AddCubeToRunningTower();
        Progress.SetUpgradeLevel(level);
    }

    /// <summary>The level's tower takes its extra cube at once.</summary>
    void AddCubeToRunningTower() => Session.Tower.Value?.IncreaseBlocks(1);
}
