using Stackrun.Game.Content;
using System.Numerics;
using tivrol.Extensions;
using tivrol.UI.LevelProgress;

namespace Stackrun.Game.UI;

/// <summary>The two upgrade panels above the play button on the idle screen.</summary>
static class FeaturePanelsBuilder
{
    static readonly Vector2 Top = new(0.5f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    /// <summary>
    /// Width over height from which the idle screen takes its landscape arrangement: a nearly square window
    /// has no room for the cards under the unfolded settings, and just room for them at the left.
    /// </summary>
    public const float WideFrom = 0.96f;

    /// <summary>
    /// Two ways to the same stored upgrade, above the play button: on the left a cube at once and more at
    /// every start; on the right, cheaper, more starting cubes from the next level on. Neither pays for time away.
    /// </summary>
    public static SceneObject[] Build(Transform parent, Art art, AudioSource click, GameSession session)
    {
        // Apart at the sides, so the character stays in view between them.
        return new[]
        {
            Feature<AdditionalBlocksPanel>(parent, "AdditionalBlocksPanel", "EXTRA BLOCKS", -322, art, click, session),
            Feature<OfflineRewards>(parent, "OfflineRewardsPanel", "START BLOCKS", 322, art, click, session),
        };
    }

    static SceneObject Feature<T>(Transform parent, string name, string title, float x, Art art, AudioSource click, GameSession session) where T : tivrol.UI.FeaturePanel, new()
    {
        var card = UiKit.Rect(name, parent, Bottom, new Vector2(x, 640), new Vector2(390, 320));
        // In a landscape window they stand one above the other at the left, clear of the character and of
        // the settings that unfold down the right.
        UiKit.Wide(card, new Vector2(0f, 0.5f), new Vector2(240, x < 0 ? 0 : -340), wideFrom: WideFrom);
        UiKit.Image(card, art.Card, Art.PanelWhite.WithAlpha(0.94f), shadow: true, raycast: false);
        UiKit.Label("Title", card.Transform, title, 38, Art.Ink, Top, new Vector2(0, -50), new Vector2(360, 70));
        var lv = UiKit.Label("Level", card.Transform, "Lv1", 76, Art.Orange, Centre, new Vector2(0, 25), new Vector2(300, 100), outline: true);
        var coins = UiKit.Button("CoinsButton", card.Transform, Bottom, new Vector2(0, 80), new Vector2(330, 120), "0", Art.Green, art, 60, art.CoinIcon);
        var ad = UiKit.Button("AdButton", card.Transform, Bottom, new Vector2(0, 80), new Vector2(330, 120), "FREE", Art.Orange, art, 60, art.VideoIcon);
        coins.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));
        ad.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));
        var panel = card.SceneObject.AddComponent<T>();
        panel.TextLevel = lv;
        panel.CoinsButton = coins;
        panel.AdButton = ad;
        return card.SceneObject;
    }
}
