using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using Raylib_cs;
using EColor = Stackrun.Engine.Maths.Color;
using EImage = Stackrun.Engine.Ui.Image;
using Color = Raylib_cs.Color;
using Rect = Stackrun.Engine.Maths.Rect;

namespace Stackrun.Desktop.Drawing;

/// <summary>
/// Draws the interface's draw list over the scene: shapes crisply, code-made sprites as textures, fill
/// amounts, drop shadows, labels, the pressed and disabled looks of buttons, clipping, and toasts.
/// The engine's screen rectangles have their origin at the bottom left; the window's at the top left.
/// </summary>
public sealed class UiDrawer : IDisposable
{
    readonly GpuTextures textures;
    public TextDrawer Text { get; }
    int height;
    bool scissorOn;
    Rectangle scissor;

    /// <summary>Whether what an opaque panel hides wholly is left undrawn (off only to compare pictures).</summary>
    public bool LeaveOutCovered = true;

    /// <summary>How far a held button sinks, as a share of its height, and how much it darkens.</summary>
    public float PressDip = 0.05f, PressShade = 0.82f;

    public UiDrawer(GpuTextures textures, Log log, FontFaces fonts)
    {
        this.textures = textures;
        Text = new TextDrawer(log, fonts);
    }

    public void Draw(Runtime runtime, int width, int screenHeight)
    {
        height = screenHeight;
        var list = runtime.Ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (!Place(item, width, screenHeight, out var rect, out var color)) continue;
            var g = item.Graphic;
            SetClip(item.Clipped ? ToWindow(item.Clip) : (Rectangle?)null);
            if (g is EImage img) DrawImage(img, rect, color, item.Clipped ? ToWindow(item.Clip) : (Rectangle?)null, PixelsPerUnit(item));
            else if (g is Label label) DrawLabel(label, item.ScreenRect, rect, color, PixelsPerUnit(item));
        }
        SetClip(null);
        DrawFocusRing(runtime);
        DrawToasts(runtime, width, screenHeight);
    }

    /// <summary>
    /// Where an item of the draw list goes in the window and in what colour, as a held or disabled button
    /// shows it; false when there is nothing to draw (off, see-through, wholly off the window).
    /// </summary>
    bool Place(in UiDrawItem item, int width, int screenHeight, out Rectangle rect, out EColor color)
    {
        rect = default; color = default;
        var g = item.Graphic;
        if (g == null || !g.IsAlive || !g.IsActiveAndEnabled) return false;
        rect = ToWindow(item.ScreenRect);
        color = g.Color;
        var button = item.Button;
        if (button != null && button.IsAlive)
        {
            if (button.IsPressed)
            {
                var br = ToWindow(button.SceneObject.GetComponent<RectTransform>()?.ScreenRect ?? item.ScreenRect);
                rect = Dip(rect, br);
                if (g is EImage) color = Shade(color, PressShade);
            }
            else if (!button.Interactable && ReferenceEquals(button.TargetGraphic, g)) color = Shade(color, 0.7f);
        }
        if (color.A <= 0.002f) return false;
        // Wholly off the window (a pop-up that has risen away, a panel slid out): nothing to draw.
        // A margin keeps drop shadows and outlines that reach in from just outside.
        float margin = MathF.Max(8f, rect.Height * 0.25f);
        if (rect.X >= width + margin || rect.Y >= screenHeight + margin || rect.X + rect.Width <= -margin || rect.Y + rect.Height <= -margin) return false;
        return true;
    }

    /// <summary>
    /// Adds the window rectangles (whole pixels, top-left origin) that opaque shapes of the interface
    /// will cover wholly this frame: what the scene draws there is never seen.
    /// </summary>
    public void Covered(Runtime runtime, int width, int screenHeight, List<Rectangle> into)
    {
        height = screenHeight;
        if (!LeaveOutCovered) return;
        var list = runtime.Ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item.Graphic is not EImage img || !Place(item, width, screenHeight, out var rect, out var color)) continue;
            var sprite = img.Sprite;
            var shape = sprite?.Shape ?? SpriteShape.Rectangle;
            if (shape == SpriteShape.Texture || SceneDrawer.ToByte(color.A) < 255 || img.Filled && img.FillAmount < 0.999f) continue;
            if (rect.Width <= 0.5f || rect.Height <= 0.5f) continue;
            var inside = Inside(shape, rect, sprite != null ? sprite.CornerRadius * PixelsPerUnit(item) : 0f);
            if (item.Clipped) inside = Intersect(inside, ToWindow(item.Clip));
            float x0 = MathF.Ceiling(inside.X), y0 = MathF.Ceiling(inside.Y);
            float x1 = MathF.Floor(inside.X + inside.Width), y1 = MathF.Floor(inside.Y + inside.Height);
            // Small ones save less than their own drawing costs.
            if (x1 - x0 < 8f || y1 - y0 < 8f) continue;
            into.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
        }
    }

    /// <summary>The ring's colour: bright on the game's blues, greens and whites, with a dark edge under it for the light ones.</summary>
    public static readonly Color RingColour = new(255, 214, 10, 255), RingEdge = new(24, 28, 48, 200);

    // A bright rounded outline a little outside the focused control, over everything but the toasts.
    void DrawFocusRing(Runtime runtime)
    {
        if (!runtime.Ui.Focus.RingRect(out var screenRect)) return;
        var b = runtime.Ui.Focus.Focused;
        float ppu = b.TargetGraphic != null ? PixelsPerUnit(b.TargetGraphic) : 1f;
        float gap = MathF.Max(4f, 14f * ppu), thick = MathF.Max(4f, 13f * ppu);
        var r = ToWindow(screenRect);
        var ring = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
        var shape = (b.TargetGraphic as EImage)?.Sprite;
        float radius = shape == null ? 0f
            : shape.Shape == SpriteShape.Circle ? MathF.Min(r.Width, r.Height) / 2
            : shape.CornerRadius * ppu;
        radius += gap;
        float roundness = Math.Clamp(2f * radius / MathF.Min(ring.Width, ring.Height), 0f, 1f);
        int segments = Math.Clamp(CircleSegments(radius) / 4, 4, 16);
        var edge = new Rectangle(ring.X - thick * 0.35f, ring.Y - thick * 0.35f, ring.Width + thick * 0.7f, ring.Height + thick * 0.7f);
        Raylib.DrawRectangleRoundedLinesEx(edge, roundness, segments, thick * 1.6f, RingEdge);
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, segments, thick, RingColour);
    }

    Rectangle ToWindow(Rect r) => new(r.X, height - r.Y - r.Height, r.Width, r.Height);

    Rectangle Dip(Rectangle r, Rectangle button)
    {
        float k = 1f - PressDip;
        var c = new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2);
        float dip = button.Height * PressDip * 0.5f;
        return new Rectangle(c.X + (r.X - c.X) * k, c.Y + (r.Y - c.Y) * k + dip, r.Width * k, r.Height * k);
    }

    static EColor Shade(EColor c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    void SetClip(Rectangle? clip)
    {
        if (clip is not { } c)
        {
            if (scissorOn) { Raylib.EndScissorMode(); scissorOn = false; }
            return;
        }
        if (scissorOn && c.X == scissor.X && c.Y == scissor.Y && c.Width == scissor.Width && c.Height == scissor.Height) return;
        if (scissorOn) Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        scissor = c;
        scissorOn = true;
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    void DrawImage(EImage img, Rectangle r, EColor color, Rectangle? clip, float pixelsPerUnit)
    {
        if (r.Width <= 0.5f || r.Height <= 0.5f) return;
        var sprite = img.Sprite;
        var shape = sprite?.Shape ?? SpriteShape.Rectangle;
        if (shape == SpriteShape.Texture && sprite.Texture == null) shape = SpriteShape.Rectangle;
        float radius = sprite != null ? sprite.CornerRadius * pixelsPerUnit : 0f;
        var tint = SceneDrawer.ToRay(color);

        bool filled = img.Filled && img.FillAmount < 0.999f;
        if (img.Shadow) DrawShadow(shape, r, radius, color.A, !LeaveOutCovered || filled || shape == SpriteShape.Texture || tint.A < 255 ? default : Inside(shape, r, radius));

        if (filled && img.FillAmount <= 0.001f) return;
        if (filled && img.FillMethod == FillMethod.Radial && shape != SpriteShape.Texture)
        {
            var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            float fillRadius = MathF.Min(r.Width, r.Height) / 2;
            Raylib.DrawCircleSector(c, fillRadius, -90f, -90f + 360f * img.FillAmount, CircleSegments(fillRadius), tint);
            return;
        }

        if (shape == SpriteShape.Texture)
        {
            var tex = textures.Get(sprite.Texture);
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            var dst = r;
            if (filled)
            {
                if (img.FillMethod == FillMethod.Horizontal) { src.Width *= img.FillAmount; dst.Width *= img.FillAmount; }
                else
                {
                    float cut = 1f - img.FillAmount;
                    src.Y += src.Height * cut; src.Height *= img.FillAmount;
                    dst.Y += dst.Height * cut; dst.Height *= img.FillAmount;
                }
            }
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
            return;
        }

        if (filled)
        {
            // Shapes are cut by a clip so that a rounded bar keeps its rounded start.
            var part = img.FillMethod == FillMethod.Horizontal
                ? new Rectangle(r.X, r.Y, r.Width * img.FillAmount, r.Height)
                : new Rectangle(r.X, r.Y + r.Height * (1f - img.FillAmount), r.Width, r.Height * img.FillAmount);
            SetClip(clip is { } c ? Intersect(c, part) : part);
        }
        DrawShape(shape, r, radius, tint);
        if (filled) SetClip(clip);
    }

    static void DrawShape(SpriteShape shape, Rectangle r, float radius, Color tint)
    {
        switch (shape)
        {
            case SpriteShape.Circle:
                var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                if (MathF.Abs(r.Width - r.Height) < 1f) Raylib.DrawCircleSector(c, r.Width / 2, 0, 360, CircleSegments(r.Width / 2), tint);
                else Raylib.DrawEllipse((int)c.X, (int)c.Y, r.Width / 2, r.Height / 2, tint);
                break;
            case SpriteShape.RoundedRectangle when radius > 0.5f:
                float roundness = Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
                int segments = Math.Clamp(CircleSegments(radius) / 4, 3, 16);
                Raylib.DrawRectangleRounded(r, roundness, segments, tint);
                break;
            default:
                Raylib.DrawRectangleRec(r, tint);
                break;
        }
    }

    /// <summary>
    /// Segments for a round edge of this radius: enough that no chord strays a quarter pixel from the
    /// curve. More only add triangles, which a software renderer pays for one by one.
    /// </summary>
    static int CircleSegments(float radius) => Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(1f - 0.25f / MathF.Max(radius, 1f))), 12, 64);

    readonly PanelShadow shadow = new();

    // One layer from a blurred texture: as dark at its darkest as the three nested shapes it replaces
    // (7.5 % each), spread as far and dropped as low, fading evenly instead of in steps.
    void DrawShadow(SpriteShape shape, Rectangle r, float radius, float alpha, Rectangle covered)
    {
        float spread = MathF.Max(2f, MathF.Min(r.Width, r.Height) * 0.035f);
        float layer = alpha * 0.075f;
        float darkness = 1f - (1f - layer) * (1f - layer) * (1f - layer);
        if (shape == SpriteShape.Circle) radius = MathF.Min(r.Width, r.Height) / 2;
        shadow.Draw(r, radius, spread * 1.8f, spread * 1.2f, darkness, covered);
    }

    /// <summary>
    /// A rectangle that an opaque shape at <paramref name="r"/> covers wholly: in from its round corners
    /// by 0.35 of the radius (the curve passes 0.29 in, the chords it is drawn with at most 0.34) and a
    /// pixel more for the pixels on the edge.
    /// </summary>
    static Rectangle Inside(SpriteShape shape, Rectangle r, float radius)
    {
        float ix, iy;
        if (shape == SpriteShape.Circle) { ix = 0.35f * r.Width / 2 + 1f; iy = 0.35f * r.Height / 2 + 1f; }
        else
        {
            radius = shape == SpriteShape.RoundedRectangle && radius > 0.5f ? MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2) : 0f;
            ix = iy = 0.35f * radius + 1f;
        }
        if (r.Width <= 2 * ix || r.Height <= 2 * iy) return default;
        return new Rectangle(r.X + ix, r.Y + iy, r.Width - 2 * ix, r.Height - 2 * iy);
    }

    /// <summary>Window pixels per canvas unit at a graphic (canvas scale and the object's own scale).</summary>
    // The draw list carries each item's layout, so this asks no item again.
    static float PixelsPerUnit(in UiDrawItem item) =>
        item.LayoutRect.Height > 0.01f ? item.ScreenRect.Height / item.LayoutRect.Height : PixelsPerUnit(item.Graphic);

    static float PixelsPerUnit(Graphic g)
    {
        var rt = g.Rect;
        if (rt == null) return 1f;
        var layout = rt.LayoutRect;
        if (layout.Height > 0.01f) return rt.ScreenRect.Height / layout.Height;
        return rt.Canvas?.ScaleFactor ?? 1f;
    }

    void DrawLabel(Label label, Rect screenRect, Rectangle r, EColor color, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        float size = label.FontSize * pixelsPerUnit * (r.Height / MathF.Max(screenRect.Height, 0.01f));
        // Whatever the value (a balance of ten digits), the text stays inside its box.
        size = Text.Fit(label.Text, size, label.Bold, r.Width, r.Height);
        var outline = label.Outline.A > 0.01f ? SceneDrawer.ToRay(label.Outline.WithAlpha(label.Outline.A * color.A)) : new Color(0, 0, 0, 0);
        Text.Draw(label.Text, r, size, label.Align, label.Bold, SceneDrawer.ToRay(color), outline);
    }

    void DrawToasts(Runtime runtime, int width, int screenHeight)
    {
        var toasts = runtime.Ui.Toasts;
        if (toasts.Count == 0) return;
        float scale = screenHeight / 1920f;
        if (runtime.Ui.Canvases.Count > 0 && runtime.Ui.Canvases[0].IsAlive) scale = runtime.Ui.Canvases[0].ScaleFactor;
        float now = runtime.Time.UnscaledNow;
        float top = screenHeight * 0.16f, centre = screenHeight * 0.5f, bottom = screenHeight * 0.82f;
        for (int i = 0; i < toasts.Count; i++)
        {
            var t = toasts[i];
            float age = now - t.ShownAt;
            float a = Math.Clamp(MathF.Min(age / 0.2f, (t.Seconds - age) / 0.35f), 0f, 1f);
            if (a <= 0f || string.IsNullOrEmpty(t.Text)) continue;
            float size = 52f * scale;
            var m = Text.Measure(t.Text, size, true);
            float maxW = width * 0.86f;
            if (m.X > maxW) { size *= maxW / m.X; m = Text.Measure(t.Text, size, true); }
            float padX = 40f * scale, padY = 26f * scale;
            float w = m.X + 2 * padX, h = m.Y + 2 * padY;
            // Toasts at the same place stack instead of covering each other.
            float gap = h + 12f * scale;
            float cy;
            if (t.Place == ToastPlace.Top) { cy = top; top += gap; }
            else if (t.Place == ToastPlace.Bottom) { cy = bottom; bottom -= gap; }
            else { cy = centre; centre += gap; }
            var box = new Rectangle((width - w) / 2, cy - h / 2, w, h);
            // Opaque with a light frame and a shadow, so it reads over anything under it.
            var shadowBox = new Rectangle(box.X, box.Y + 8f * scale, box.Width, box.Height);
            Raylib.DrawRectangleRounded(shadowBox, 0.5f, 12, new Color((byte)0, (byte)0, (byte)0, (byte)(90 * a)));
            var frame = new Rectangle(box.X - 4f * scale, box.Y - 4f * scale, box.Width + 8f * scale, box.Height + 8f * scale);
            Raylib.DrawRectangleRounded(frame, 0.5f, 12, new Color((byte)255, (byte)255, (byte)255, (byte)(235 * a)));
            Raylib.DrawRectangleRounded(box, 0.5f, 12, new Color((byte)28, (byte)32, (byte)44, (byte)(255 * a)));
            Text.Draw(t.Text, box, size, TextAlign.Center, true, new Color((byte)255, (byte)255, (byte)255, (byte)(255 * a)), new Color(0, 0, 0, 0));
        }
    }

    public void Dispose()
    {
        Text.Dispose();
        shadow.Dispose();
    }
}
