using System.Numerics;

namespace Stackrun.Engine.Ui;

/// <summary>
/// Interface layout of an object: anchors in the parent's rectangle, a pivot, an anchored position and a
/// size delta, all in canvas units. The object's transform scale applies about the pivot.
/// </summary>
public sealed partial class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Anchors both corners to one point of the parent and sets the size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor; AnchoredPosition = position; SizeDelta = size; Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Stretches over the parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    RectTransform ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    public Canvas Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in canvas units before any scale, origin bottom left of the canvas.</summary>
    public Rect LayoutRect
    {
        get
        {
            Rect p;
            var own = SceneObject.GetComponent<Canvas>();
            if (own != null) return own.CanvasRect;
            var pr = ParentRect;
            if (pr != null) p = pr.LayoutRect;
            else { var c = Canvas; p = c != null ? c.CanvasRect : new Rect(0, 0, Runtime.Screen.Width, Runtime.Screen.Height); }
            float minX = p.X + p.Width * AnchorMin.X, maxX = p.X + p.Width * AnchorMax.X;
            float minY = p.Y + p.Height * AnchorMin.Y, maxY = p.Y + p.Height * AnchorMax.Y;
            float w = maxX - minX + SizeDelta.X, h = maxY - minY + SizeDelta.Y;
            float px = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X;
            float py = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y;
            return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
        }
    }

    /// <summary>Where a point in canvas layout units ends up on screen, in pixels.</summary>
    public Vector2 LayoutToScreen(Vector2 q)
    {
        var own = SceneObject.GetComponent<Canvas>();
        if (own != null) return q * own.ScaleFactor;
        var lr = LayoutRect;
        var pivot = new Vector2(lr.X + lr.Width * Pivot.X, lr.Y + lr.Height * Pivot.Y);
        var s = Transform.LocalScale;
        var inParent = pivot + new Vector2(s.X, s.Y) * (q - pivot);
        var pr = ParentRect;
        if (pr != null) return pr.LayoutToScreen(inParent);
        var c = Canvas;
        return inParent * (c?.ScaleFactor ?? 1f);
    }

    /// <summary>The rectangle on screen in pixels (bottom-left origin), scale included.</summary>
    public Rect ScreenRect
    {
        get
        {
            var lr = LayoutRect;
            var a = LayoutToScreen(lr.Min);
            var b = LayoutToScreen(new Vector2(lr.XMax, lr.YMax));
            return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    /// <summary>The pivot's position on screen in pixels; setting it moves the anchored position.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var lr = LayoutRect;
            var pivot = new Vector2(lr.X + lr.Width * Pivot.X, lr.Y + lr.Height * Pivot.Y);
            var pr = ParentRect;
            if (pr != null) return pr.LayoutToScreen(pivot);
            return pivot * (Canvas?.ScaleFactor ?? 1f);
        }
        set
        {
            var current = ScreenPosition;
            var perUnit = ScreenUnitsPerLayoutUnit();
            AnchoredPosition += new Vector2((value.X - current.X) / perUnit.X, (value.Y - current.Y) / perUnit.Y);
        }
    }

    /// <summary>Pixels per canvas unit at this object's parent, per axis (scales of ancestors included).</summary>
    public Vector2 ScreenUnitsPerLayoutUnit()
    {
        var pr = ParentRect;
        if (pr == null) { float f = Canvas?.ScaleFactor ?? 1f; return new Vector2(f, f); }
        var a = pr.LayoutToScreen(Vector2.Zero);
        var b = pr.LayoutToScreen(Vector2.One);
        var d = b - a;
        return new Vector2(d.X == 0 ? 1e-6f : d.X, d.Y == 0 ? 1e-6f : d.Y);
    }
}

/// <summary>Root of an interface tree: lays its children out on a reference resolution scaled to the screen.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution = new(1080, 1920);
    /// <summary>0 matches the width, 1 the height, in between blends the two (log average).</summary>
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>
    /// When set, the scale keeps the whole reference area on screen whatever the window's shape (a wide
    /// window gets room at the sides instead of cutting the layout's height); the blend above is unused.
    /// </summary>
    public bool KeepReferenceInView;
    /// <summary>
    /// When set, the reference's shorter side fills the window's shorter side, so the interface keeps its
    /// size in a portrait, landscape or square window alike; a window nearly square is drawn a little
    /// smaller, so that its longer side still holds <see cref="LongSideRoom"/> units. Wins over the two above.
    /// </summary>
    public bool FollowShorterSide;
    /// <summary>The fewest units the canvas's longer side holds under <see cref="FollowShorterSide"/>.</summary>
    public float LongSideRoom = 1600f;
    public int SortOrder;

    public float ScaleFactor
    {
        get
        {
            var s = Runtime.Screen;
            if (FollowShorterSide) return ShorterSideScale(s.Width, s.Height, ReferenceResolution, LongSideRoom);
            if (KeepReferenceInView) return MathF.Min(s.Width / ReferenceResolution.X, s.Height / ReferenceResolution.Y);
            float lw = MathF.Log2(s.Width / ReferenceResolution.X), lh = MathF.Log2(s.Height / ReferenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * MatchWidthOrHeight);
        }
    }

    /// <summary>Pixels per unit for a window of that size under <see cref="FollowShorterSide"/>.</summary>
    public static float ShorterSideScale(float width, float height, Vector2 reference, float longSideRoom)
    {
        if (width <= 0 || height <= 0) return 1f;
        float shorter = MathF.Min(width, height), longer = MathF.Max(width, height);
        float refShorter = MathF.Min(reference.X, reference.Y);
        return MathF.Min(shorter / refShorter, longer / MathF.Max(longSideRoom, refShorter));
    }

    /// <summary>The whole screen in canvas units.</summary>
    public Rect CanvasRect
    {
        get { float f = ScaleFactor; return new Rect(0, 0, Runtime.Screen.Width / f, Runtime.Screen.Height / f); }
    }

    // First-join order breaks ties between canvases of one sort order, so switching one off and on
    // does not move it in front of its peers.
    internal int joinOrder;

    internal override void OnJoin(Runtime runtime) => runtime.Ui.Join(this);
    internal override void OnLeave(Runtime runtime) => runtime.Ui.Leave(this);
    protected override void OnCloned() { joinOrder = 0; laidVersion = 0; }

    // The scale and rectangle the interface's pass last laid this canvas out at; the version changes with them.
    internal float laidScale;
    internal Rect laidRect;
    internal int laidVersion;

    internal void LayOut()
    {
        float f = ScaleFactor;
        var r = CanvasRect;
        if (laidVersion != 0 && f == laidScale && r.X == laidRect.X && r.Y == laidRect.Y && r.Width == laidRect.Width && r.Height == laidRect.Height) return;
        laidScale = f;
        laidRect = r;
        laidVersion = RectTransform.NextLayoutVersion();
    }
}
