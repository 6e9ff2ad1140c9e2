using System.Numerics;

namespace Stackrun.Engine.Ui;

public enum ToastPlace { Top, Center, Bottom }

/// <summary>A short message over everything, for a few seconds; it takes no presses.</summary>
public sealed class Toast
{
    public string Text;
    public ToastPlace Place;
    public float ShownAt, Seconds;
}

/// <summary>One graphic in drawing order with its screen rectangle and clip.</summary>
public struct UiDrawItem
{
    public Graphic Graphic;
    public Rect ScreenRect;
    /// <summary>The item's rectangle in canvas units, before any scale.</summary>
    public Rect LayoutRect;
    public Rect Clip;
    public bool Clipped;
    public Button Button;
}

/// <summary>
/// The interface's per-frame work: the list of graphics in drawing order (rebuilt after the frame's
/// changes), hit-testing of the topmost one, button presses and clicks, scroll dragging, toasts.
/// </summary>
public sealed class UiSystem
{
    readonly Runtime runtime;
    readonly List<Canvas> canvases = new();
    readonly List<ScrollView> scrollViews = new();
    readonly List<UiDrawItem> drawList = new();
    readonly List<Toast> toasts = new();
    readonly List<Rect> clipStack = new();

    Button pressed;
    // A press on a shown button that does not take presses now; its release tells the button.
    Button refused;
    ScrollView dragTarget;
    Vector2 pressPosition, lastPosition;
    bool dragStarted;
    /// <summary>Pixels the pointer must travel before a press becomes a scroll drag.</summary>
    public float DragThreshold = 12f;

    internal UiSystem(Runtime runtime) { this.runtime = runtime; Focus = new FocusNavigator(this); }

    /// <summary>The focus ring: keys and pads move it over the topmost screen's controls and press them.</summary>
    public FocusNavigator Focus { get; }

    public IReadOnlyList<UiDrawItem> DrawList => drawList;
    public IReadOnlyList<Toast> Toasts => toasts;
    public IReadOnlyList<Canvas> Canvases => canvases;
    internal IReadOnlyList<ScrollView> ScrollViews => scrollViews;

    /// <summary>Raised for every click, after the button's listeners (backends add feedback here).</summary>
    public event Action<Button> Clicked;

    int canvasesJoined;

    // Canvases and scroll views take part while enabled on an active object.
    internal void Join(Canvas c)
    {
        if (c.joinOrder == 0) c.joinOrder = ++canvasesJoined;
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Leave(Canvas c) => canvases.Remove(c);
    internal void Join(ScrollView s) { if (!scrollViews.Contains(s)) scrollViews.Add(s); }

    internal void Leave(ScrollView s)
    {
        scrollViews.Remove(s);
        if (dragTarget == s) { s.dragging = false; dragTarget = null; }
        s.velocity = Vector2.Zero;
    }

    public void ShowToast(string text, ToastPlace place = ToastPlace.Center, float seconds = 3f)
    {
        toasts.Add(new Toast { Text = text, Place = place, Seconds = seconds, ShownAt = runtime.Time.UnscaledNow });
        runtime.Log.Info($"Toast: {text}");
    }

    internal int ScreenWidth => runtime.Screen.Width;
    internal int ScreenHeight => runtime.Screen.Height;

    internal void PlayClick(AudioClip clip) => runtime.Audio.Play(clip);

    /// <summary>The topmost graphic that takes presses at a screen point, or null.</summary>
    public Graphic HitTest(Vector2 screen)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var d = drawList[i];
            if (!d.Graphic.RaycastTarget || !d.Graphic.IsAlive || !d.Graphic.IsActiveAndEnabled) continue;
            if (d.Clipped && !d.Clip.Contains(screen)) continue;
            if (d.ScreenRect.Contains(screen)) return d.Graphic;
        }
        return null;
    }

    bool pressedThisFrame;
    // A control pressed by a key dips for a moment, as under the pointer.
    Button keyPressed;
    float keyPressedUntil;
    const float KeyDipSeconds = 0.12f;

    internal void ProcessInput()
    {
        var input = runtime.Input;
        if (keyPressed != null && runtime.Time.UnscaledNow >= keyPressedUntil)
        {
            if (keyPressed.IsAlive && keyPressed != pressed) keyPressed.IsPressed = false;
            keyPressed = null;
        }
        Focus.FollowPointer(input);
        // Presses, releases and keys in the order they came, so that a click inside one frame is a click.
        pressedThisFrame = false;
        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown: PointerPressed(e.Position); break;
                case InputEventKind.PointerUp: PointerReleased(e.Position); break;
                case InputEventKind.Press: Focus.Press(e.Button); break;
            }
        }
        if (input.PointerHeld && !pressedThisFrame) PointerHeld(input.PointerPosition);
        for (int i = 0; i < scrollViews.Count; i++) scrollViews[i].Glide(runtime.Time.UnscaledDeltaTime);
    }

    void PointerPressed(Vector2 pos)
    {
        RebuildDrawList(); // what was drawn last frame (or after the last click), with this frame's layout
        var hit = HitTest(pos);
        if (pressed != null) pressed.IsPressed = false;
        pressed = hit?.SceneObject.GetComponentInParent<Button>();
        refused = pressed != null && pressed.Refuses ? pressed : null;
        if (pressed != null && !pressed.CanClick) pressed = null;
        if (pressed != null) pressed.IsPressed = true;
        dragTarget = hit?.SceneObject.GetComponentInParent<ScrollView>();
        pressPosition = lastPosition = pos;
        dragStarted = false;
        if (dragTarget != null) { dragTarget.velocity = Vector2.Zero; }
        pressedThisFrame = true;
    }

    void PointerHeld(Vector2 pos)
    {
        if (dragTarget != null && dragTarget.IsAlive)
        {
            if (!dragStarted && Vector2.Distance(pos, pressPosition) > DragThreshold)
            {
                dragStarted = true;
                dragTarget.dragging = true;
                if (pressed != null) { pressed.IsPressed = false; pressed = null; } // a drag is not a click
                refused = null;
            }
            if (dragStarted)
            {
                var perUnit = dragTarget.Content != null ? dragTarget.Content.ScreenUnitsPerLayoutUnit() : Vector2.One;
                var delta = (pos - lastPosition) / perUnit;
                dragTarget.ScrollBy(delta);
                float dt = MathF.Max(runtime.Time.UnscaledDeltaTime, 1e-4f);
                dragTarget.velocity = Vector2.Lerp(dragTarget.velocity, delta / dt, 0.5f);
            }
        }
        lastPosition = pos;
        if (pressed != null) pressed.IsPressed = pressed.IsAlive && HitTestButton(pos) == pressed;
    }

    void PointerReleased(Vector2 pos)
    {
        var target = pressed;
        pressed = null;
        var turnedDown = refused;
        refused = null;
        if (turnedDown != null && turnedDown.IsAlive && turnedDown.Refuses && HitTestButton(pos) == turnedDown) turnedDown.OnRefused.Invoke();
        if (dragTarget != null) { dragTarget.dragging = false; dragTarget = null; }
        if (target != null)
        {
            target.IsPressed = false;
            if (target.IsAlive && HitTestButton(pos) == target && target.Click()) Clicked?.Invoke(target);
        }
    }

    /// <summary>Clicks a button for a key or pad press, with the feedback a pointer's click gets; a shown button that refuses says why.</summary>
    internal void PressFromKey(Button b)
    {
        if (b == null || !b.IsAlive) return;
        if (b.Refuses) { b.OnRefused.Invoke(); return; }
        if (!b.Click()) return;
        Clicked?.Invoke(b);
        if (keyPressed != null && keyPressed != b && keyPressed.IsAlive && keyPressed != pressed) keyPressed.IsPressed = false;
        if (!b.IsAlive) return;
        b.IsPressed = true;
        keyPressed = b;
        keyPressedUntil = runtime.Time.UnscaledNow + KeyDipSeconds;
    }

    internal Button HitTestButton(Vector2 pos) => HitTest(pos)?.SceneObject.GetComponentInParent<Button>();

    internal void LateTick()
    {
        float now = runtime.Time.UnscaledNow;
        for (int i = toasts.Count - 1; i >= 0; i--)
            if (now - toasts[i].ShownAt >= toasts[i].Seconds) toasts.RemoveAt(i);
        for (int i = 0; i < scrollViews.Count; i++) scrollViews[i].NotifyIfMoved();
        RebuildDrawList();
        Focus.Refresh();
    }

    /// <summary>Rebuilds the drawing order: canvases by sort order, then depth first in hierarchy order.</summary>
    public void RebuildDrawList()
    {
        drawList.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            clipStack.Clear();
            c.LayOut();
            Collect(c.SceneObject, null, c, null, c.laidRect, c.laidVersion);
        }
    }

    // Insertion sort by sort order, then by first join, so canvases of equal order keep the order they came in.
    void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.joinOrder < b.joinOrder;

    // Lays each item out as it goes down the tree, from its parent's layout (or the canvas's, under an
    // object with none): an item that did not change keeps last frame's.
    void Collect(SceneObject o, Button button, Canvas root, RectTransform parent, Rect parentLayout, int parentVersion)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        if (o != root.SceneObject && o.GetComponent<Canvas>() != null) return; // a nested canvas draws in its own pass
        var rt = o.GetComponent<RectTransform>();
        if (rt != null)
        {
            if (o == root.SceneObject) rt.LayOutAsCanvas(root, root.laidScale, root.laidRect, root.laidVersion);
            else rt.LayOutUnder(parent, parentLayout, parentVersion, root.laidScale);
        }
        var b = o.GetComponent<Button>();
        if (b != null && b.Enabled) button = b;
        bool pushed = false;
        if (rt != null && (o.GetComponent<RectMask>() != null || (o.GetComponent<ScrollView>() is { } sv && sv.Viewport == rt)))
        {
            var r = rt.laidScreen;
            if (clipStack.Count > 0) r = Intersect(r, clipStack[^1]);
            clipStack.Add(r);
            pushed = true;
        }
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.Enabled || !g.IsAlive || rt == null) continue;
            var item = new UiDrawItem { Graphic = g, ScreenRect = rt.laidScreen, LayoutRect = rt.laidLayout, Button = button };
            if (clipStack.Count > 0) { item.Clipped = true; item.Clip = clipStack[^1]; }
            drawList.Add(item);
        }
        var kids = o.Transform.Children;
        // Under an object with no item of its own, children lay out on the canvas.
        if (rt != null) for (int i = 0; i < kids.Count; i++) Collect(kids[i].SceneObject, button, root, rt, rt.laidLayout, rt.laidVersion);
        else for (int i = 0; i < kids.Count; i++) Collect(kids[i].SceneObject, button, root, null, root.laidRect, root.laidVersion);
        if (pushed) clipStack.RemoveAt(clipStack.Count - 1);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Every visible label's text with its screen rectangle, in drawing order.</summary>
    public void VisibleTexts(List<(string text, Rect rect)> results)
    {
        foreach (var d in drawList)
            if (d.Graphic is Label l && l.IsActiveAndEnabled && l.Color.A > 0.01f && !string.IsNullOrEmpty(l.Text)) results.Add((l.Text, d.ScreenRect));
        foreach (var t in toasts) results.Add((t.Text, new Rect(0, 0, runtime.Screen.Width, runtime.Screen.Height)));
    }
}
