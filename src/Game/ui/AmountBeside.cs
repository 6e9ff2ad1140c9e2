using System.Numerics;

namespace Stackrun.Game.UI;

/// <summary>
/// Keeps a coin icon and the amount beside it together and centred in their row, with the same gap
/// whatever the number of digits; an amount too long for the row gets smaller type instead of reaching
/// the icon. It lays out again only when the text changes.
/// </summary>
public sealed partial class AmountBeside : Component
{
    public RectTransform icon;
    public Label amount;
    /// <summary>When the amount counts up, the row is laid out for the value it counts to, so the icon stays put.</summary>
    public CountUp count;
    public float gap = 28f;
    /// <summary>The widest the icon, gap and amount may be together.</summary>
    public float rowWidth = 600f;
    /// <summary>
    /// A bold digit's width as a share of the type size, a little over the interface font's; were a digit
    /// wider, the drawer shrinks the text into its box rather than letting it reach the icon.
    /// </summary>
    public float digitWidth = 0.64f;

    float preferredSize;
    string laidOut;

    protected override void Awake() => preferredSize = amount.FontSize;

    protected override void LateUpdate()
    {
        if (ReferenceEquals(Shown, laidOut)) return;
        Layout();
    }

    string Shown => count != null ? NumberText.Of(count.Target) : amount.Text;

    /// <summary>Places the icon and the amount for the amount's text now (or the value it counts to).</summary>
    public void Layout()
    {
        if (preferredSize <= 0f) preferredSize = amount.FontSize;
        laidOut = Shown;
        int chars = Math.Max(1, laidOut?.Length ?? 0);
        float iconWidth = icon.SizeDelta.X;
        float room = MathF.Max(1f, rowWidth - iconWidth - gap);
        float size = MathF.Min(preferredSize, room / (chars * digitWidth));
        amount.FontSize = size;
        float textWidth = chars * digitWidth * size;
        float left = -(iconWidth + gap + textWidth) / 2f;
        icon.AnchoredPosition = new Vector2(left + iconWidth / 2f, icon.AnchoredPosition.Y);
        var box = amount.Rect;
        box.AnchoredPosition = new Vector2(left + iconWidth + gap + textWidth / 2f, box.AnchoredPosition.Y);
        box.SizeDelta = new Vector2(textWidth, box.SizeDelta.Y);
    }
}
