namespace Stackrun.Game.UI;

/// <summary>
/// Counts a label up from 0 to a value: it holds 0 for a delay, then climbs, quickly at first, and
/// lands on the value. Strings come from the shared number table, so counting makes no garbage.
/// </summary>
public sealed partial class CountUp : Component
{
    public Label label;
    public float delay;
    public float duration = 0.9f;

    int target;
    float elapsed;
    bool counting;

    /// <summary>The value the label will show when the count ends.</summary>
    public int Target => target;
    public bool Counting => counting;

    /// <summary>Starts counting up to <paramref name="value"/>: 0 shows now.</summary>
    public void Run(int value)
    {
        target = Math.Max(0, value);
        elapsed = 0f;
        counting = target > 0;
        label.Text = NumberText.Of(counting ? 0 : target);
    }

    /// <summary>Shows the value at once and stops counting.</summary>
    public void Finish()
    {
        counting = false;
        label.Text = NumberText.Of(target);
    }

    protected override void Update()
    {
        if (!counting) return;
        elapsed += Time.DeltaTime;
        float t = duration <= 0f ? 1f : Math.Clamp((elapsed - delay) / duration, 0f, 1f);
        if (t >= 1f) { Finish(); return; }
        float eased = 1f - (1f - t) * (1f - t);
        label.Text = NumberText.Of((int)(target * (double)eased));
    }
}
