using System.Numerics;

namespace Stackrun.Engine.Ui;

/// <summary>
/// A viewport that clips a larger content rectangle and lets the pointer drag it. The horizontal
/// normalized position is 0 with the content's left edge at the viewport's left, 1 with its right edge
/// at the viewport's right.
/// </summary>
public sealed partial class ScrollView : Component
{
    public RectTransform Viewport;
    public RectTransform Content;
    public bool Horizontal = true;
    public bool Vertical;
    /// <summary>Per-second decay of the fling speed after a drag (0 = stops at once).</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public event Action<Vector2> ValueChanged;

    internal Vector2 velocity;
    internal bool dragging;
    Vector2 lastContentPosition;
    bool hasLastPosition;

    float Overflow => Content == null || Viewport == null ? 0f : Content.LayoutRect.Width - Viewport.LayoutRect.Width;

    public float HorizontalNormalizedPosition
    {
        get
        {
            float o = Overflow;
            if (o <= 0f) return 0f;
            return Mathf.Clamp01((Viewport.LayoutRect.X - Content.LayoutRect.X) / o);
        }
        set
        {
            float o = Overflow;
            if (Content == null || o <= 0f) return;
            float target = Viewport.LayoutRect.X - Mathf.Clamp01(value) * o;
            Content.AnchoredPosition += new Vector2(target - Content.LayoutRect.X, 0);
            NotifyIfMoved();
        }
    }

    /// <summary>
    /// Raised when a control inside the content is to be brought into view (the focus moved onto it); a
    /// view that snaps to pages takes it. With no one listening, the content moves just enough.
    /// </summary>
    public event Action<RectTransform> RevealAsked;

    /// <summary>Brings <paramref name="target"/>, somewhere in the content, into the viewport.</summary>
    public void Reveal(RectTransform target)
    {
        if (target == null || Content == null || Viewport == null) return;
        if (RevealAsked != null) { RevealAsked(target); return; }
        var r = target.ScreenRect;
        var v = Viewport.ScreenRect;
        var shift = Vector2.Zero;
        if (r.X < v.X) shift.X = v.X - r.X;
        else if (r.XMax > v.XMax) shift.X = v.XMax - r.XMax;
        if (r.Y < v.Y) shift.Y = v.Y - r.Y;
        else if (r.YMax > v.YMax) shift.Y = v.YMax - r.YMax;
        var perUnit = Content.ScreenUnitsPerLayoutUnit();
        ScrollBy(new Vector2(shift.X / perUnit.X, shift.Y / perUnit.Y));
    }

    /// <summary>Moves the content by canvas units, kept within its bounds.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content == null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        if (delta == Vector2.Zero) return;
        Content.AnchoredPosition += delta;
        ClampContent();
        NotifyIfMoved();
    }

    /// <summary>
    /// Raises <see cref="ValueChanged"/> if the content moved since the last notice, whoever moved it (a
    /// drag, the setter, or code that sets the content's anchored position). The interface calls it after
    /// every frame.
    /// </summary>
    public void NotifyIfMoved()
    {
        if (Content == null) return;
        var p = Content.AnchoredPosition;
        if (hasLastPosition && p == lastContentPosition) return;
        bool first = !hasLastPosition;
        lastContentPosition = p;
        hasLastPosition = true;
        if (!first) RaiseChanged();
    }

    void ClampContent()
    {
        float o = Overflow;
        if (o <= 0f) return;
        float n = (Viewport.LayoutRect.X - Content.LayoutRect.X) / o;
        if (n < 0f || n > 1f) { float keep = Mathf.Clamp01(n); float target = Viewport.LayoutRect.X - keep * o; Content.AnchoredPosition += new Vector2(target - Content.LayoutRect.X, 0); velocity = Vector2.Zero; }
    }

    internal void RaiseChanged() => ValueChanged?.Invoke(new Vector2(HorizontalNormalizedPosition, 0));

    protected override void Awake()
    {
        Viewport ??= GetComponent<RectTransform>();
        NotifyIfMoved(); // remembers the starting position
    }

    internal override void OnJoin(Runtime runtime) => runtime.Ui.Join(this);
    internal override void OnLeave(Runtime runtime) => runtime.Ui.Leave(this);

    protected override void OnCloned() { ValueChanged = null; RevealAsked = null; hasLastPosition = false; }

    internal void Glide(float dt)
    {
        if (dragging || velocity == Vector2.Zero) return;
        ScrollBy(velocity * dt);
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (velocity.Length() < 5f) velocity = Vector2.Zero;
    }
}
