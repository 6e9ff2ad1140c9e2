using System.Numerics;

namespace Stackrun.Engine.Ui;

/// <summary>Where a rectangle sits in its parent: anchors, pivot, anchored position and size.</summary>
public struct Placement
{
    public Vector2 AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta;

    /// <summary>Both anchors at one point of the parent, with a size; the pivot at the centre unless given.</summary>
    public static Placement At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) => new()
    {
        AnchorMin = anchor, AnchorMax = anchor, AnchoredPosition = position, SizeDelta = size,
        Pivot = pivot ?? new Vector2(0.5f, 0.5f),
    };

    public static Placement Of(RectTransform r) => new()
    {
        AnchorMin = r.AnchorMin, AnchorMax = r.AnchorMax, Pivot = r.Pivot, AnchoredPosition = r.AnchoredPosition, SizeDelta = r.SizeDelta,
    };

    public readonly void ApplyTo(RectTransform r)
    {
        r.AnchorMin = AnchorMin; r.AnchorMax = AnchorMax; r.Pivot = Pivot; r.AnchoredPosition = AnchoredPosition; r.SizeDelta = SizeDelta;
    }
}

/// <summary>
/// A rectangle with a second placement for a canvas wider than it is tall. The rectangle takes the
/// placement that suits the canvas's shape when it is enabled and whenever the window changes size, so
/// one interface serves portrait, square and landscape windows. What animates a rectangle's position
/// belongs on a child of the placed one: a change of shape puts the placed rectangle back in its place.
/// </summary>
public sealed partial class ShapePlacement : Component
{
    /// <summary>The placement on a canvas at least as tall as it is wide.</summary>
    public Placement Tall;
    /// <summary>The placement on a canvas wider than it is tall.</summary>
    public Placement Wide;
    /// <summary>Canvas units of height the tall placement needs: a shorter canvas takes the wide one even when square.</summary>
    public float TallNeeds;
    /// <summary>Width over height from which a canvas takes the wide placement (0: only when wider than tall).</summary>
    public float WideFrom;
    /// <summary>The placement on a canvas not wide but shorter than <see cref="TallNeeds"/>, if <see cref="HasShort"/>; else the wide one.</summary>
    public Placement Short;
    public bool HasShort;
    RectTransform rect;
    int seenVersion = -1;
    // Adding the component enables it before its placements are given.
    bool ready;

    /// <summary>Gives <paramref name="rect"/> a wide placement, keeping the one it has for a tall canvas; applies the fitting one now.</summary>
    public static ShapePlacement Add(RectTransform rect, Placement wide, float tallNeeds = 0f, float wideFrom = 0f)
    {
        var tall = Placement.Of(rect);
        var p = rect.SceneObject.AddComponent<ShapePlacement>();
        p.Tall = tall;
        p.Wide = wide;
        p.TallNeeds = tallNeeds;
        p.WideFrom = wideFrom;
        p.rect = rect;
        p.ready = true;
        p.Apply();
        return p;
    }

    /// <summary>
    /// True when the canvas holding <paramref name="rect"/> is wider than it is tall, shorter than
    /// <paramref name="tallNeeds"/>, or at least <paramref name="wideFrom"/> times as wide as it is tall.
    /// </summary>
    public static bool IsWide(RectTransform rect, float tallNeeds = 0f, float wideFrom = 0f)
    {
        var c = rect.Canvas;
        var area = c != null ? c.CanvasRect : new Rect(0, 0, rect.Runtime.Screen.Width, rect.Runtime.Screen.Height);
        return area.Width > area.Height || area.Height < tallNeeds || (wideFrom > 0f && area.Width >= area.Height * wideFrom);
    }

    /// <summary>Gives the rectangle its own placement for a canvas too short for the tall one and too narrow for the wide one.</summary>
    public void SetShort(Placement placement)
    {
        Short = placement;
        HasShort = true;
        seenVersion = -1;
        Apply();
    }

    protected override void OnEnable() => Apply();

    protected override void OnCloned() => seenVersion = -1;

    protected override void LateUpdate()
    {
        if (Runtime.Screen.Version != seenVersion) Apply();
    }

    /// <summary>Puts the rectangle in the placement that suits the canvas's shape now.</summary>
    public void Apply()
    {
        if (!ready) return;
        seenVersion = Runtime.Screen.Version;
        if (HasShort && !IsWide(rect, 0f, WideFrom) && IsWide(rect, TallNeeds)) Short.ApplyTo(rect);
        else (IsWide(rect, TallNeeds, WideFrom) ? Wide : Tall).ApplyTo(rect);
    }
}
