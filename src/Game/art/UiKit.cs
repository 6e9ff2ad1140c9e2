using System.Numerics;

namespace Stackrun.Game.Content;

/// <summary>Small helpers that make interface objects the way a scene editor would.</summary>
static class UiKit
{
    /// <summary>A screen canvas sized by the window's shorter side, so its texts keep their size in any window shape.</summary>
    public static Canvas ScreenCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>().Stretch();
        var canvas = o.AddComponent<Canvas>();
        canvas.FollowShorterSide = true;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// Where <paramref name="rect"/> goes in a landscape window; it keeps the place it was given for a
    /// portrait or square one. The size stays unless another is given.
    /// </summary>
    /// <remarks>
    /// A canvas shorter than <paramref name="tallNeeds"/> units, or at least <paramref name="wideFrom"/> times
    /// as wide as tall, takes the landscape place even when square.
    /// </remarks>
    public static RectTransform Wide(RectTransform rect, Vector2 anchor, Vector2 position, Vector2? size = null, float tallNeeds = 0f, float wideFrom = 0f)
    {
        ShapePlacement.Add(rect, Placement.At(anchor, position, size ?? rect.SizeDelta, rect.Pivot), tallNeeds, wideFrom);
        return rect;
    }

    /// <summary>As <see cref="Wide(RectTransform, Vector2, Vector2, Vector2?, float)"/>, for the rectangle of a component.</summary>
    public static T Wide<T>(T part, Vector2 anchor, Vector2 position, Vector2? size = null, float tallNeeds = 0f, float wideFrom = 0f) where T : Component
    {
        Wide(part.SceneObject.GetComponent<RectTransform>(), anchor, position, size, tallNeeds, wideFrom);
        return part;
    }

    /// <summary>
    /// Where a rectangle given a landscape place with a height it needs goes in a window too short for its
    /// portrait place and too narrow for its landscape one; its portrait size stays.
    /// </summary>
    public static T Short<T>(T part, Vector2 anchor, Vector2 position) where T : Component
    {
        var p = part.SceneObject.GetComponent<ShapePlacement>();
        p.SetShort(Placement.At(anchor, position, p.Tall.SizeDelta, p.Tall.Pivot));
        return part;
    }

    /// <summary>An audio source of its own object, ready to play <paramref name="clip"/>.</summary>
    public static AudioSource Sound(Transform parent, string name, AudioClip clip)
    {
        var s = new SceneObject(name, parent).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>().Place(anchor, position, size);
    }

    public static RectTransform Stretch(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>().Stretch();
    }

    public static Image Image(RectTransform rect, Sprite sprite, Color color, bool shadow = false, bool raycast = true)
    {
        var img = rect.SceneObject.AddComponent<Image>();
        img.Sprite = sprite; img.Color = color; img.Shadow = shadow; img.RaycastTarget = raycast;
        return img;
    }

    public static Label Label(string name, Transform parent, string text, float size, Color color,
        Vector2 anchor, Vector2 position, Vector2 box, TextAlign align = TextAlign.Center, bool outline = false)
    {
        var rect = Rect(name, parent, anchor, position, box);
        var l = rect.SceneObject.AddComponent<Label>();
        l.Text = text; l.FontSize = size; l.Color = color; l.Align = align;
        if (outline) l.Outline = new Color(0.1f, 0.12f, 0.2f, 0.85f);
        return l;
    }

    /// <summary>A rounded button with a caption; the caption is the child named "Text".</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string caption, Color color, Art art, float fontSize = 72f, Sprite icon = null)
    {
        var rect = Rect(name, parent, anchor, position, size);
        var img = Image(rect, art.Rounded, color, shadow: true);
        var b = rect.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        float textShift = 0f;
        if (icon != null)
        {
            float s = size.Y * 0.55f;
            var ic = Rect("Icon", rect.Transform, new Vector2(0, 0.5f), new Vector2(size.Y * 0.5f + 10, 0), new Vector2(s, s));
            Image(ic, icon, Color.White, raycast: false);
            textShift = s * 0.5f;
        }
        Label("Text", rect.Transform, caption, fontSize, Color.White, new Vector2(0.5f, 0.5f), new Vector2(textShift, 0),
            new Vector2(size.X - 40 - textShift * 2, size.Y), outline: true);
        return b;
    }

    /// <summary>
    /// Tells the focus ring about a control: the screen's main one (focused first, pressed by Enter or
    /// the pad's south button before the ring is on anything), its way back (Escape, the east button),
    /// or one left off the ring.
    /// </summary>
    public static Button Focus(Button b, bool main = false, bool back = false, bool skip = false)
    {
        var hint = b.SceneObject.GetComponent<FocusHint>() ?? b.SceneObject.AddComponent<FocusHint>();
        hint.Default |= main;
        hint.Back |= back;
        hint.Skip |= skip;
        return b;
    }

    /// <summary>A coin icon followed by an amount, on a soft pill.</summary>
    public static (Image coin, Label amount) CoinPill(string name, Transform parent, Vector2 anchor, Vector2 position,
        Vector2 size, string text, Art art, float fontSize = 64f)
    {
        var rect = Rect(name, parent, anchor, position, size);
        Image(rect, art.Pill, new Color(0.1f, 0.14f, 0.28f, 0.55f), raycast: false);
        float s = size.Y * 0.8f;
        var coinRect = Rect("Coin", rect.Transform, new Vector2(0, 0.5f), new Vector2(size.Y * 0.5f + 4, 0), new Vector2(s, s));
        var coin = Image(coinRect, art.CoinIcon, Color.White, raycast: false);
        var amount = Label("Amount", rect.Transform, text, fontSize, Color.White, new Vector2(0.5f, 0.5f),
            new Vector2(s * 0.5f, 0), new Vector2(size.X - s - 30, size.Y), TextAlign.Center, outline: true);
        return (coin, amount);
    }
}
