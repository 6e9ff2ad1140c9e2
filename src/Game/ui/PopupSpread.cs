using System.Numerics;
using tivrol.UI;

namespace Stackrun.Game.UI;

/// <summary>
/// Keeps the pop-ups on screen apart: a "+1" that would land on a young "+N" adds to it instead, and any
/// other pop-up that would land on one already shown (a "−1" on a "+1") goes above it. One per session;
/// the pop-ups of the tower's pick-ups and of its losses share it.
/// </summary>
public sealed class PopupSpread
{
    /// <summary>A gain this young, where another lands, takes it in rather than being stacked on.</summary>
    public const float MergeSeconds = 0.3f;
    // Pop-ups are wide boxes around short numbers: only the middle of the box counts when they meet.
    const float WidthThatCounts = 0.6f;

    readonly List<ScorePopup> shown = new(16);

    /// <summary>Adds a gain of one to a young gain pop-up that one at <paramref name="screen"/> would meet, if there is one.</summary>
    public bool MergeGain(Vector2 screen)
    {
        Prune();
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var p = shown[i];
            if (!p.IsGain || p.Elapsed > MergeSeconds || p.Rect == null) continue;
            // A gain there would be a pop-up of the same size: merged wherever the two would meet.
            var theirs = Box(p.Rect);
            var mine = new Rect(screen.X - theirs.Width * 0.5f, screen.Y - theirs.Height * 0.5f, theirs.Width, theirs.Height);
            if (!Overlap(mine, theirs)) continue;
            p.AddGain();
            return true;
        }
        return false;
    }

    /// <summary>Moves a pop-up about to be shown above every shown one it would cover, and counts it as shown.</summary>
    public void Place(ScorePopup popup)
    {
        Prune();
        var rect = popup.Rect;
        if (rect != null)
        {
            // Each move goes above the one met, so at most one pass per shown pop-up.
            for (int pass = 0; pass <= shown.Count; pass++)
            {
                var mine = Box(rect);
                bool moved = false;
                for (int i = 0; i < shown.Count; i++)
                {
                    var other = shown[i];
                    if (other == popup || other.Rect == null) continue;
                    var theirs = Box(other.Rect);
                    if (!Overlap(mine, theirs)) continue;
                    var at = rect.ScreenPosition;
                    rect.ScreenPosition = new Vector2(at.X, theirs.YMax + mine.Height * 0.5f);
                    moved = true;
                    break;
                }
                if (!moved) break;
            }
        }
        if (!shown.Contains(popup)) shown.Add(popup);
    }

    /// <summary>Pop-ups shown now (for tests).</summary>
    public int Count { get { Prune(); return shown.Count; } }

    void Prune()
    {
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var p = shown[i];
            if (p == null || !p.IsAlive || !p.Showing) shown.RemoveAt(i);
        }
    }

    static Rect Box(RectTransform rect)
    {
        var r = rect.ScreenRect;
        float w = r.Width * WidthThatCounts;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
    }

    static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.YMax && b.Y < a.YMax;
}
