using tivrol.UI;

/// <summary>
/// The second upgrade panel: cheaper steps that raise the same stored feature level, so the extra
/// starting cubes grow from the next level start; nothing happens at once.
/// </summary>
public sealed class OfflineRewards : FeaturePanel
{
    protected override void BeforeStart()
    {
        level = Progress.UpgradeLevel;
        FeaturePrices = new[] { 750, 1500, 3000, 4500 };
    }

    protected override void OnUpgradeLevel() => Progress.SetUpgradeLevel(level);
}
