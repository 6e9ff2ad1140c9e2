using System.Numerics;

namespace Stackrun.Engine.Headless;

/// <summary>
/// Runs a game without a window: a fixed frame time, scripted pointer presses, drags and releases, and
/// queries of what is on screen. Tests and the command line's headless mode stand on it.
/// </summary>
public sealed class HeadlessDriver
{
    public Runtime Runtime { get; }
    public ScriptedInput Input { get; } = new();
    public float FrameTime { get; set; }

    public HeadlessDriver(string dataDir = null, int width = 1080, int height = 1920, float frameTime = 1f / 60f, bool echoLog = false)
    {
        Runtime = new Runtime(dataDir, echoLog);
        Runtime.InputSource = Input;
        // A fixed step as fast as it goes: waits on the wall would land on other frames on another machine.
        Runtime.MainThread.FollowsFrames = true;
        Runtime.Screen.Resize(width, height);
        FrameTime = frameTime;
        Input.Position = new Vector2(width / 2f, height / 2f);
    }

    public HeadlessDriver(SceneList scenes, string dataDir = null, int firstScene = 0, int width = 1080, int height = 1920, float frameTime = 1f / 60f)
        : this(dataDir, width, height, frameTime)
    {
        Start(scenes, firstScene);
    }

    public void Start(SceneList scenes, int firstScene = 0) => Runtime.Start(scenes, firstScene);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameTime);
    }

    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Steps until the condition holds or the frame budget runs out; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public Scene Scene => Runtime.Scenes.Active;

    // ---- pointer ----

    /// <summary>Puts the pointer down at a screen point (pixels, bottom-left origin) and steps a frame.</summary>
    public void Press(Vector2 at)
    {
        Input.Position = at;
        Input.Held = true;
        Step();
    }

    /// <summary>Moves the held pointer in a straight line over a number of frames.</summary>
    public void DragTo(Vector2 to, int frames = 10)
    {
        var from = Input.Position;
        for (int i = 1; i <= frames; i++)
        {
            Input.Position = Vector2.Lerp(from, to, (float)i / frames);
            Step();
        }
    }

    public void Release()
    {
        Input.Held = false;
        Step();
    }

    public void Tap(Vector2 at) { Press(at); Release(); }

    /// <summary>Presses <paramref name="buttons"/> for one frame and lets go on the next, as a key or pad press does.</summary>
    public void PressButtons(InputButtons buttons)
    {
        Input.Buttons = buttons;
        Step();
        Input.Buttons = InputButtons.None;
        Step();
    }

    /// <summary>A key or pad press inside one frame, as the window queues it; steps that frame.</summary>
    public void Key(InputButtons button)
    {
        Input.QueuePress(button);
        Step();
    }

    /// <summary>A press and release at a point inside one frame (a quick tap of a touchpad); steps that frame.</summary>
    public void Click(Vector2 at)
    {
        Input.QueueClick(at);
        Step();
    }

    public bool Tap(Button button)
    {
        if (button == null || !button.IsActiveAndEnabled) return false;
        Runtime.Ui.RebuildDrawList();
        var rect = button.SceneObject.GetComponent<RectTransform>()?.ScreenRect ?? default;
        var centre = rect.Center;
        var top = Runtime.Ui.HitTest(centre)?.SceneObject.GetComponentInParent<Button>();
        if (top != button) return false;
        int clicks = 0;
        void Count(Button b) { if (b == button) clicks++; }
        Runtime.Ui.Clicked += Count;
        try { Tap(centre); }
        finally { Runtime.Ui.Clicked -= Count; }
        return clicks > 0;
    }

    /// <summary>The control the focus ring is on, shown or not.</summary>
    public Button Focused => Runtime.Ui.Focus.Focused;

    // ---- reading the screen ----

    public List<string> VisibleTexts()
    {
        var list = new List<(string, Rect)>();
        Runtime.Ui.RebuildDrawList();
        Runtime.Ui.VisibleTexts(list);
        var result = new List<string>(list.Count);
        foreach (var (t, _) in list) result.Add(t);
        return result;
    }

    public bool Shows(string text) => VisibleTexts().Contains(text);

    /// <summary>The first object with the name in the active scene (or among survivors), active or not.</summary>
    public SceneObject Find(string name)
    {
        foreach (var r in Runtime.Scenes.Active.RootObjects) { var f = FindIn(r, name); if (f != null) return f; }
        foreach (var r in Runtime.Scenes.Persistent.RootObjects) { var f = FindIn(r, name); if (f != null) return f; }
        return null;
    }

    static SceneObject FindIn(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children) { var f = FindIn(c.SceneObject, name); if (f != null) return f; }
        return null;
    }

    public T Find<T>() where T : Component
    {
        foreach (var r in Runtime.Scenes.Active.RootObjects) { var c = r.GetComponentInChildren<T>(true); if (c != null) return c; }
        return null;
    }

    /// <summary>The active, clickable button whose object has the name, or null.</summary>
    public Button FindButton(string objectName)
    {
        var o = Find(objectName);
        var b = o?.GetComponent<Button>();
        return b != null && b.IsActiveAndEnabled ? b : null;
    }
}
