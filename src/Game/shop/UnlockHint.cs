using Stackrun.Game.UI;
using Stackrun.Game.Flow;
using System.Numerics;
using tivrol.Extensions;
using tivrol.Shop;

namespace Stackrun.Game.Shop;

/// <summary>
/// The unlock button's answer to a press it cannot serve (the button itself while the balance is short,
/// or a locked card): it shakes and says, for a while, how many more coins the unlock needs.
/// </summary>
public sealed partial class UnlockHint : Stackrun.Game.SessionComponent
{
    public RectTransform button;
    public Label caption;
    public ShopPanel page;
    public AudioSource refuseSound;
    public string idleText = "UNLOCK RANDOM";
    public float shakeSeconds = 0.45f;
    public float shakeWidth = 26f;
    public float messageSeconds = 2.2f;

    Vector2 home;
    float shakeLeft, messageLeft;
    bool homeKnown;

    /// <summary>What the caption says when the balance is <paramref name="coinsShort"/> coins short of the price.</summary>
    public static string NeedText(int coinsShort) => "NEED " + UI.NumberText.Of(coinsShort) + " MORE";

    public const string AllUnlockedText = "ALL UNLOCKED";

    /// <summary>True while the button shakes.</summary>
    public bool Shaking => shakeLeft > 0f;

    /// <summary>The button was pressed while it cannot unlock: the refusal sound, then the answer.</summary>
    public void RefusedPress()
    {
        AudioSourceExtension.TryToPlay(refuseSound);
        Answer();
    }

    /// <summary>Shakes the button and says what stands in the way, if anything does.</summary>
    public void Answer()
    {
        if (!homeKnown) { home = button.AnchoredPosition; homeKnown = true; }
        shakeLeft = shakeSeconds;
        string text = null;
        if (page != null && !page.Drawing)
        {
            int coinsShort = GameConstants.Prices.ItemPrice - Session.Progress.Balance;
            if (coinsShort > 0) text = NeedText(coinsShort);
            else if (page.getLocked().Count == 0) text = AllUnlockedText;
        }
        if (text == null) return;
        caption.Text = text;
        messageLeft = messageSeconds;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (shakeLeft > 0f)
        {
            shakeLeft = MathF.Max(0f, shakeLeft - dt);
            float t = 1f - shakeLeft / shakeSeconds;
            // Five swings that die away, back home at the end.
            float x = shakeLeft > 0f ? MathF.Sin(t * MathF.Tau * 5f) * shakeWidth * (1f - t) : 0f;
            button.AnchoredPosition = home + new Vector2(x, 0f);
        }
        if (messageLeft > 0f)
        {
            messageLeft -= dt;
            if (messageLeft <= 0f) caption.Text = idleText;
        }
    }
}
