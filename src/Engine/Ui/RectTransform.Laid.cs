using System.Numerics;

namespace Stackrun.Engine.Ui;

/// <summary>
/// What the interface's pass laid this item out as last, and from what. The pass goes down the tree
/// once a frame; an item whose own placement and whose parent's layout did not change is not laid out
/// again, and none asks its ancestors (or looks up their components) over again as the properties do.
/// The figures are the properties' own, worked the same way.
/// </summary>
public sealed partial class RectTransform
{
    static int layouts;

    internal static int NextLayoutVersion() => Interlocked.Increment(ref layouts);

    // The result, and the frame a point is carried through to reach the screen.
    internal Rect laidLayout, laidScreen;
    internal int laidVersion;
    Vector2 laidPivotPoint, laidScale;
    RectTransform laidParent;   // the parent's item, or null: the canvas
    float laidCanvasScale;

    // What it was laid out from.
    int laidFromVersion = -1;
    Vector2 fromAnchorMin, fromAnchorMax, fromPivot, fromPosition, fromSize, fromScale;

    /// <summary>Lays out the canvas's own item: the whole screen in canvas units.</summary>
    internal void LayOutAsCanvas(Canvas canvas, float scaleFactor, Rect canvasRect, int canvasVersion)
    {
        if (laidFromVersion == canvasVersion && isCanvasItem) return;
        laidLayout = canvasRect;
        laidParent = null;
        isCanvasItem = true;
        laidCanvasScale = scaleFactor;
        laidPivotPoint = Vector2.Zero;
        laidScale = Vector2.One;
        // A point in the canvas's own item goes straight to the screen.
        laidScreen = ScreenOf(canvasRect.Min, new Vector2(canvasRect.XMax, canvasRect.YMax), true);
        laidFromVersion = canvasVersion;
        laidVersion = NextLayoutVersion();
    }

    /// <summary>Lays out under a parent item (or, with none, under the canvas) unless nothing changed since last time.</summary>
    internal void LayOutUnder(RectTransform parent, Rect parentLayout, int parentVersion, float canvasScale)
    {
        var s3 = Transform.LocalScale;
        var s = new Vector2(s3.X, s3.Y);
        if (laidFromVersion == parentVersion && laidParent == parent && laidCanvasScale == canvasScale && fromAnchorMin == AnchorMin && fromAnchorMax == AnchorMax
            && fromPivot == Pivot && fromPosition == AnchoredPosition && fromSize == SizeDelta && fromScale == s) return;
        fromAnchorMin = AnchorMin; fromAnchorMax = AnchorMax; fromPivot = Pivot; fromPosition = AnchoredPosition; fromSize = SizeDelta; fromScale = s;
        laidFromVersion = parentVersion;
        laidParent = parent;
        isCanvasItem = false;
        laidCanvasScale = canvasScale;

        var p = parentLayout;
        float minX = p.X + p.Width * AnchorMin.X, maxX = p.X + p.Width * AnchorMax.X;
        float minY = p.Y + p.Height * AnchorMin.Y, maxY = p.Y + p.Height * AnchorMax.Y;
        float w = maxX - minX + SizeDelta.X, h = maxY - minY + SizeDelta.Y;
        float px = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X;
        float py = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y;
        var lr = new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
        laidLayout = lr;
        laidPivotPoint = new Vector2(lr.X + lr.Width * Pivot.X, lr.Y + lr.Height * Pivot.Y);
        laidScale = s;
        laidScreen = ScreenOf(lr.Min, new Vector2(lr.XMax, lr.YMax), false);
        laidVersion = NextLayoutVersion();
    }

    Rect ScreenOf(Vector2 min, Vector2 max, bool isCanvas)
    {
        var a = Carry(min, isCanvas);
        var b = Carry(max, isCanvas);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    // A layout point to the screen through the items above, as LayoutToScreen does.
    Vector2 Carry(Vector2 q, bool isCanvas)
    {
        if (isCanvas) return q * laidCanvasScale;
        var n = this;
        while (true)
        {
            var inParent = n.laidPivotPoint + n.laidScale * (q - n.laidPivotPoint);
            var up = n.laidParent;
            if (up == null) return inParent * n.laidCanvasScale;
            if (up.isCanvasItem) return inParent * up.laidCanvasScale;
            q = inParent;
            n = up;
        }
    }

    bool isCanvasItem;

    protected override void OnCloned() { laidFromVersion = -1; laidParent = null; }
}
