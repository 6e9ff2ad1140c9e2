/// <summary>
/// A group of tab buttons: tells one listener the index of the pressed tab and keeps the shown tab from
/// being pressed again.
/// </summary>
public sealed partial class ToogleButton : Component
{
    public Action<int> action;
    public Button[] buttons = [];
    /// <summary>Looks of the shown tab and of the others, when set (clear leaves the colours alone).</summary>
    public Color shownColor = Color.Clear, otherColor = Color.Clear;

    Action[] listeners = [];

    protected override void Awake()
    {
        // The buttons active now, in hierarchy order; the position is the tab index.
        buttons = SceneObject.GetComponentsInChildren<Button>().ToArray();
        listeners = new Action[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            int index = i;
            listeners[i] = () => ButtonClicked(index);
            buttons[i].OnClick.AddListener(listeners[i]);
        }
    }

    public void ButtonClicked(int index)
    {
        action?.Invoke(index);
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i].Enabled = i != index;
            Tint(buttons[i], i == index);
        }
    }

    void Tint(Button b, bool shown)
    {
        var c = shown ? shownColor : otherColor;
        if (c.A > 0f && b.TargetGraphic != null) b.TargetGraphic.Color = c;
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < buttons.Length && i < listeners.Length; i++) buttons[i]?.OnClick.RemoveListener(listeners[i]);
    }
}
