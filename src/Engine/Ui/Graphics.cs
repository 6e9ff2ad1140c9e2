using System.Numerics;

namespace Stackrun.Engine.Ui;

public enum SpriteShape { Rectangle, RoundedRectangle, Circle, Texture }

/// <summary>What an image shows: a texture made in code, or a shape the backend draws crisply.</summary>
public sealed class Sprite
{
    public string Name;
    public SpriteShape Shape;
    public Texture Texture;
    /// <summary>Corner radius in canvas units for rounded rectangles.</summary>
    public float CornerRadius;

    public Sprite(string name, SpriteShape shape, Texture texture = null, float cornerRadius = 0f)
    {
        Name = name; Shape = shape; Texture = texture; CornerRadius = cornerRadius;
    }

    public static Sprite Rounded(string name, float radius) => new(name, SpriteShape.RoundedRectangle, null, radius);
    public static Sprite FromTexture(Texture t) => new(t.Name, SpriteShape.Texture, t);

    public override string ToString() => $"Sprite({Name})";
}

/// <summary>Anything the interface draws; the topmost one under the pointer receives presses.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    public RectTransform Rect => SceneObject.GetComponent<RectTransform>();
}

public enum FillMethod { Horizontal, Vertical, Radial }

public sealed class Image : Graphic
{
    public Sprite Sprite;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>When set, only <see cref="FillAmount"/> of the image is drawn.</summary>
    public bool Filled;
    /// <summary>Drop shadow under the image, for panels.</summary>
    public bool Shadow;
    float fill = 1f;

    /// <summary>Share of the image that is drawn, kept within 0 to 1.</summary>
    public float FillAmount { get => fill; set => fill = Mathf.Clamp01(value); }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A text label; sizes in canvas units.</summary>
public sealed class Label : Graphic
{
    public string Text = "";
    public float FontSize = 48f;
    public TextAlign Align = TextAlign.Center;
    public bool Bold = true;
    /// <summary>Outline colour for text over busy backgrounds; clear for none.</summary>
    public Color Outline = Color.Clear;

    public Label() { RaycastTarget = false; }
}

/// <summary>A list of click listeners.</summary>
public sealed class ClickEvent
{
    readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public int Count => listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }
}

/// <summary>Press and release over the same button clicks it, if it is interactable and enabled.</summary>
public sealed partial class Button : Component
{
    public bool Interactable = true;
    public ClickEvent OnClick = new();
    /// <summary>Raised when a press and release land on it while it is shown but not interactable, so it can say why.</summary>
    public ClickEvent OnRefused = new();
    /// <summary>The graphic that shows the pressed and disabled looks.</summary>
    public Graphic TargetGraphic;
    /// <summary>Played by the interface on every click of this button, if set.</summary>
    public AudioClip ClickSound;

    /// <summary>True while the pointer holds this button down.</summary>
    public bool IsPressed { get; internal set; }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    // Listeners are added in code, so a copy starts with none of the original's.
    protected override void OnCloned() { OnClick = new ClickEvent(); OnRefused = new ClickEvent(); }

    /// <summary>Clicks as if pressed and released, if it would accept a press.</summary>
    public bool Click()
    {
        if (!CanClick) return false;
        if (ClickSound != null) Runtime.Ui.PlayClick(ClickSound);
        OnClick.Invoke();
        return true;
    }

    public bool CanClick => Interactable && IsActiveAndEnabled;

    /// <summary>A press that it would not take: shown and enabled, but not interactable.</summary>
    internal bool Refuses => !Interactable && IsActiveAndEnabled;
}

/// <summary>Clips its children to its rectangle.</summary>
public sealed class RectMask : Component { }
