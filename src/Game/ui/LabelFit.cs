/// <summary>
/// Shrinks a label's type so that its text stays inside its box. The width is estimated from the
/// character count: bold digits and signs are no wider than 0.72 of the type size in the fonts the
/// interface draws with, so the estimate errs on the roomy side and needs no font at hand.
/// </summary>
static class LabelFit
{
    public const float CharacterWidth = 0.72f;

    /// <summary>The type size for <paramref name="text"/>: the preferred one, or smaller where the box is too narrow.</summary>
    public static float SizeFor(string text, float preferred, float boxWidth)
    {
        if (string.IsNullOrEmpty(text) || boxWidth <= 0f) return preferred;
        return MathF.Min(preferred, boxWidth / (text.Length * CharacterWidth));
    }

    public static void Fit(Label label, float preferred, float boxWidth)
    {
        if (boxWidth <= 0f) boxWidth = label.Rect?.SizeDelta.X ?? 0f;
        label.FontSize = SizeFor(label.Text, preferred, boxWidth);
    }

    /// <summary>Estimated width of the text at the label's current size, in canvas units.</summary>
    public static float Width(Label label) => (label.Text?.Length ?? 0) * CharacterWidth * label.FontSize;
}
