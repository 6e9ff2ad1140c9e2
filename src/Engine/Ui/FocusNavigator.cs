using System.Numerics;

namespace Stackrun.Engine.Ui;

/// <summary>
/// What a screen may say about its controls to the focus ring; a control without one is on the ring
/// all the same, in screen order.
/// </summary>
public sealed class FocusHint : Component
{
    /// <summary>Focused first when its screen comes up, and pressed by Submit while the ring is hidden.</summary>
    public bool Default;
    /// <summary>Pressed by Cancel (Escape, the pad's east button) while its screen is on top.</summary>
    public bool Back;
    /// <summary>Left off the ring (it can still be the screen's back).</summary>
    public bool Skip;
}

/// <summary>
/// The one focus ring. Every shown button that would take a press and that nothing covers is on it: the
/// topmost screen's controls, found from what is drawn, so a new screen needs nothing to join. Arrows
/// and the d-pad move it to the nearest control that way, Next and Previous in reading order; Submit
/// presses the focused control, Cancel the screen's back. It shows once a key or pad is used and hides
/// when the pointer moves or presses; the pointer works as ever.
/// </summary>
public sealed class FocusNavigator
{
    struct Entry
    {
        public Button Button;
        public FocusHint Hint;
        public Rect Rect;
        public ScrollView Scroll;
    }

    readonly UiSystem ui;
    // Shown, uncovered controls in screen order; those on the ring first are marked by OnRing.
    readonly List<Entry> exposed = new();
    readonly List<Entry> ring = new();
    Vector2 pointerAt;
    bool hasPointer;

    /// <summary>Pixels the pointer may drift while the ring is shown before it hides.</summary>
    public float PointerSlack = 4f;

    internal FocusNavigator(UiSystem ui) { this.ui = ui; }

    /// <summary>The control the ring is on (kept while hidden, to come back to).</summary>
    public Button Focused { get; private set; }

    /// <summary>True while the ring is to be drawn: a key or pad was used last, and something has the focus.</summary>
    public bool RingShown => shown && Focused != null && Focused.IsAlive;

    bool shown;
    // The player moved the ring there; a focus the ring picked itself gives way to a main control that comes up.
    bool placedByPlayer;
    // The control a screen came over, to come back to when that screen goes; and where the focus was last seen.
    Button covered;
    Rect focusedRect;

    /// <summary>Raised when the focus moves to another control by a key or pad (for a tick of sound).</summary>
    public event Action<Button> Moved;

    /// <summary>The focused control's screen rectangle while the ring is shown.</summary>
    public bool RingRect(out Rect rect)
    {
        rect = default;
        if (!RingShown) return false;
        var rt = Focused.SceneObject.GetComponent<RectTransform>();
        if (rt == null) return false;
        rect = rt.ScreenRect;
        return true;
    }

    internal void FollowPointer(PointerInput input)
    {
        var p = input.PointerPosition;
        if (shown && (input.PointerDown || (hasPointer && Vector2.Distance(p, pointerAt) > PointerSlack))) shown = false;
        if (!shown) pointerAt = p;
        hasPointer = true;
    }

    internal void Press(InputButtons button)
    {
        Gather();
        switch (button)
        {
            case InputButtons.Pause:
                shown = true; // the pause card it opens comes up with the ring on it
                return;
            case InputButtons.Cancel:
                ui.PressFromKey(Hinted(back: true));
                return;
            case InputButtons.Submit:
                if (shown && OnRing(Focused) >= 0) { ui.PressFromKey(Focused); return; }
                var main = Hinted(back: false);
                Show(main ?? First());
                ui.PressFromKey(main);
                return;
            case InputButtons.Up:
            case InputButtons.Down:
            case InputButtons.Left:
            case InputButtons.Right:
            case InputButtons.Next:
            case InputButtons.Previous:
                if (!shown || OnRing(Focused) < 0) { Show(OnRing(Focused) >= 0 ? Focused : Hinted(back: false) ?? First()); return; }
                var to = button is InputButtons.Next or InputButtons.Previous ? Step(button == InputButtons.Next ? 1 : -1) : Nearest(button);
                if (to != null && to != Focused)
                {
                    Show(to);
                    placedByPlayer = true;
                    Moved?.Invoke(to);
                }
                return;
        }
    }

    /// <summary>After the frame's changes: a focus that left the screen goes to the new screen's first control.</summary>
    internal void Refresh()
    {
        if (!shown) return;
        Gather();
        var main = Hinted(back: false);
        int at = OnRing(Focused);
        if (at >= 0)
        {
            focusedRect = ring[at].Rect;
            if (!placedByPlayer && main != null) Show(main);
            return;
        }
        var left = Focused;
        if (left != null && left.IsAlive && left.IsActiveAndEnabled)
        {
            if (Takes(left))
            {
                // Covered by a screen that came over it: the new screen's, until that screen goes.
                covered = left;
                Show(main ?? First());
            }
            else Show(NearestTo(focusedRect) ?? main ?? First()); // it stopped taking presses: the one beside it
            return;
        }
        if (covered != null && OnRing(covered) >= 0)
        {
            // The screen over it went: back to the control that opened it.
            var back = covered;
            covered = null;
            Show(back);
            placedByPlayer = true;
            return;
        }
        Show(main ?? First());
    }

    Button NearestTo(Rect r)
    {
        var c = r.Center;
        Button best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < ring.Count; i++)
        {
            float d = Vector2.DistanceSquared(ring[i].Rect.Center, c);
            if (d < bestDistance) { bestDistance = d; best = ring[i].Button; }
        }
        return best;
    }

    void Show(Button b)
    {
        if (b != Focused) placedByPlayer = false;
        Focused = b;
        shown = true;
        int i = OnRing(b);
        if (i < 0) return;
        var e = ring[i];
        focusedRect = e.Rect;
        // A control scrolled out of its view is brought into it.
        if (e.Scroll != null && e.Scroll.Viewport != null && !Inside(e.Rect, e.Scroll.Viewport.ScreenRect))
            e.Scroll.Reveal(b.SceneObject.GetComponent<RectTransform>());
    }

    static bool Inside(Rect r, Rect outer) => r.X >= outer.X - 0.5f && r.XMax <= outer.XMax + 0.5f && r.Y >= outer.Y - 0.5f && r.YMax <= outer.YMax + 0.5f;

    int OnRing(Button b)
    {
        if (b == null) return -1;
        for (int i = 0; i < ring.Count; i++) if (ring[i].Button == b) return i;
        return -1;
    }

    Button First() => ring.Count > 0 ? ring[0].Button : null;

    // The topmost hinted control: the last drawn wins, as a screen over another is drawn after it.
    Button Hinted(bool back)
    {
        for (int i = exposed.Count - 1; i >= 0; i--)
        {
            var h = exposed[i].Hint;
            if (h != null && (back ? h.Back : h.Default && !h.Skip)) return exposed[i].Button;
        }
        return null;
    }

    Button Step(int by)
    {
        int i = OnRing(Focused);
        if (i < 0 || ring.Count == 0) return First();
        return ring[((i + by) % ring.Count + ring.Count) % ring.Count].Button;
    }

    // The closest control whose centre lies that way, favouring those straight ahead.
    Button Nearest(InputButtons way)
    {
        int from = OnRing(Focused);
        if (from < 0) return First();
        var c = ring[from].Rect.Center;
        Button best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < ring.Count; i++)
        {
            if (i == from) continue;
            var d = ring[i].Rect.Center - c;
            float along, across;
            switch (way)
            {
                case InputButtons.Up: along = d.Y; across = d.X; break;
                case InputButtons.Down: along = -d.Y; across = d.X; break;
                case InputButtons.Left: along = -d.X; across = d.Y; break;
                default: along = d.X; across = d.Y; break;
            }
            if (along < 1f) continue;
            float score = along + 2f * MathF.Abs(across);
            if (score < bestScore) { bestScore = score; best = ring[i].Button; }
        }
        return best;
    }

    /// <summary>Collects the shown controls that nothing covers, in screen order: top to bottom, then left to right.</summary>
    void Gather()
    {
        exposed.Clear();
        ring.Clear();
        var list = ui.DrawList;
        var screen = new Rect(0, 0, ui.ScreenWidth, ui.ScreenHeight);
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i];
            var b = d.Button;
            if (b == null || !b.IsAlive || !b.IsActiveAndEnabled || Known(b)) continue;
            if (!Takes(b)) continue;
            var rt = b.SceneObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var rect = rt.ScreenRect;
            if (rect.Width < 2f || rect.Height < 2f) continue;
            var centre = rect.Center;
            ScrollView scroll = b.SceneObject.GetComponentInParent<ScrollView>();
            bool open;
            if (d.Clipped && !d.Clip.Contains(centre))
            {
                // Scrolled out of its view: on the ring while the view itself is uncovered.
                var inView = scroll != null ? ui.HitTest(d.Clip.Center) : null;
                open = inView != null && inView.SceneObject.GetComponentInParent<ScrollView>() == scroll;
            }
            else open = screen.Contains(centre) && ui.HitTestButton(centre) == b;
            if (!open) continue;
            var e = new Entry { Button = b, Hint = b.SceneObject.GetComponent<FocusHint>(), Rect = rect, Scroll = scroll };
            exposed.Add(e);
            if (e.Hint == null || !e.Hint.Skip) Insert(e);
        }
    }

    // It would take a press, or say why it does not.
    static bool Takes(Button b) => b.CanClick || (b.Refuses && b.OnRefused.Count > 0);

    bool Known(Button b)
    {
        for (int i = 0; i < exposed.Count; i++) if (exposed[i].Button == b) return true;
        return false;
    }

    void Insert(Entry e)
    {
        int at = ring.Count;
        while (at > 0 && Before(e.Rect, ring[at - 1].Rect)) at--;
        ring.Insert(at, e);
    }

    // Reading order: a row is the controls whose centres are within half the smaller height of each other.
    static bool Before(Rect a, Rect b)
    {
        float tolerance = 0.5f * MathF.Min(a.Height, b.Height);
        float dy = a.Center.Y - b.Center.Y;
        if (MathF.Abs(dy) > tolerance) return dy > 0f;
        return a.Center.X < b.Center.X;
    }
}
