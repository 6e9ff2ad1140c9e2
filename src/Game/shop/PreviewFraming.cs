using System.Numerics;

namespace Stackrun.Game.Shop;

/// <summary>
/// Keeps the turning preview in the part of the window the interface leaves free: above the cards in a
/// portrait window, left of the column of tabs and cards in a landscape one. The camera slides sideways
/// rather than turning, so the model is seen from the same side in every window.
/// </summary>
public sealed partial class PreviewFraming : Component
{
    public Canvas canvas;
    /// <summary>Canvas units the column of tabs and cards takes from the right edge in a landscape window.</summary>
    public float columnWidth;
    /// <summary>In a portrait or square window: canvas units the tabs and cards take from the bottom, and the top row from the top.</summary>
    public float cardsTop, topRow;
    /// <summary>The window the preview was framed for: in it the camera stays where it was placed.</summary>
    public Vector2 reference = new(1080, 1920);
    Camera cam;
    Vector3 home;
    int seenVersion = -1;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        home = Transform.Position;
        Frame();
    }

    protected override void LateUpdate()
    {
        if (Runtime.Screen.Version != seenVersion) Frame();
    }

    void Frame()
    {
        if (cam == null || canvas == null) return;
        seenVersion = Runtime.Screen.Version;
        var area = canvas.CanvasRect;
        float d = home.Length();
        var (back, down) = TallFit(area, cam.FieldOfView, d);
        Transform.Position = home + Transform.Right * SideShift(area, cam.FieldOfView, d, columnWidth)
            - Transform.Forward * back - Transform.Up * down;
    }

    /// <summary>
    /// In a portrait or square window: how far the camera draws back and down for the model to keep its
    /// share of the room between the top row and the cards, in the middle of it, as in the reference window.
    /// </summary>
    public (float back, float down) TallFit(Rect area, float verticalFieldOfView, float distance)
    {
        if (area.Width > area.Height || area.Height <= cardsTop + topRow) return (0f, 0f);
        float share = (area.Height - topRow - cardsTop) / area.Height;
        float shareThen = (reference.Y - topRow - cardsTop) / reference.Y;
        float k = MathF.Max(1f, shareThen / share);
        float middle = (cardsTop + area.Height - topRow) / area.Height - 1f;
        float middleThen = (cardsTop + reference.Y - topRow) / reference.Y - 1f;
        float tan = MathF.Tan(verticalFieldOfView * 0.5f * Mathf.Deg2Rad);
        // Drawing back shrinks the view toward its centre, where the model's middle was not.
        return ((k - 1f) * distance, (middle - middleThen / k) * k * distance * tan);
    }

    /// <summary>How far the camera slides to its right for the model, at that distance, to stand in the free part.</summary>
    public static float SideShift(Rect area, float verticalFieldOfView, float distance, float columnWidth)
    {
        if (area.Width <= area.Height || area.Width <= columnWidth) return 0f;
        // The free part's middle, from -1 (left edge) to 1 (right edge).
        float middle = (area.Width - columnWidth) / area.Width - 1f;
        float halfWidth = MathF.Tan(verticalFieldOfView * 0.5f * Mathf.Deg2Rad) * area.Width / area.Height;
        return -middle * distance * halfWidth;
    }
}
