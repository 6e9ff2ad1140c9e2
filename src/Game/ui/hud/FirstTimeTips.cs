using Stackrun.Game;
using Stackrun.Game.Platform;
using System.Numerics;

/// <summary>
/// The first time each kind of obstacle or pick-up comes into view during a run, a short line says what
/// it does, once per installation. What lies in the level is gathered when it starts; while a run goes
/// on, every few frames the kinds not yet explained are looked for within sight ahead.
/// </summary>
public sealed partial class FirstTimeTips : Stackrun.Game.SessionComponent
{
    public SceneObject panel;
    public Label text;
    public Image backing;
    public float showSeconds = 3.2f;
    /// <summary>How near the runner a thing on screen must be to count as in view (the camera stands back as the tower grows).</summary>
    public float sight = 40f;

    /// <summary>A kind of thing on the road, its tip's name (what the installation remembers) and its line.</summary>
    public readonly struct Tip
    {
        public readonly string Name, Line;
        public Tip(string name, string line) { Name = name; Line = line; }
    }

    public static readonly Tip WrongCube = new("wrong-cube", "Cubes of another style knock one off your tower");
    public static readonly Tip Wall = new("wall", "A wall takes as many cubes as it is tall: its number says how many");
    public static readonly Tip Water = new("water", "Water swallows every cube that touches it");
    public static readonly Tip Lava = new("lava", "Lava burns every cube that touches it");
    public static readonly Tip Magnet = new("magnet", "A magnet pulls the cubes nearby onto your tower");
    public static readonly Tip SpeedPad = new("speed-pad", "A speed pad sends you faster for a moment");

    static readonly Tip[] Kinds = { WrongCube, Wall, Water, Lava, Magnet, SpeedPad };

    readonly List<Transform>[] places = new List<Transform>[Kinds.Length];
    ISeenTips seen;
    float shownFor = -1f;
    Color textColour, backingColour;

    /// <summary>The tip on screen now, or null.</summary>
    public string Showing { get; private set; }

    const int LookEvery = 4;
    const float Fade = 0.25f;

    protected override void Start()
    {
        seen = PlatformServices.TipsOf(Session);
        if (text != null) textColour = text.Color;
        if (backing != null) backingColour = backing.Color;
        if (panel != null) panel.SetActive(false);
        var found = new List<SceneObject>();
        for (int k = 0; k < Kinds.Length; k++) places[k] = new List<Transform>();
        Gather(SceneTags.Cube, found);
        foreach (var o in found)
        {
            // A loose cube of another style (one of the player's style may carry a stack: that is no obstacle).
            var cube = o.GetComponent<Collectables>();
            if ((cube == null || !cube.OwnStyle) && o.Transform.Parent == null) places[0].Add(o.Transform);
        }
        Gather(SceneTags.Wall, found);
        foreach (var o in found) places[1].Add(o.Transform);
        Gather(SceneTags.Water, found);
        foreach (var o in found)
        {
            places[HazardSurface.KindOf(o) == SurfaceKind.Lava ? 3 : 2].Add(o.Transform);
        }
        Gather(SceneTags.Magnet, found);
        foreach (var o in found) places[4].Add(o.Transform);
        Gather(SceneTags.SpeedUp, found);
        foreach (var o in found) places[5].Add(o.Transform);
        // Kinds this installation knows already are not looked for at all.
        for (int k = 0; k < Kinds.Length; k++) if (seen.WasShown(Kinds[k].Name)) places[k].Clear();
    }

    void Gather(string tag, List<SceneObject> into)
    {
        into.Clear();
        Runtime.FindAllWithTag(tag, into);
    }

    protected override void Update()
    {
        var gm = Session.Manager.Value;
        if (Showing != null)
        {
            // The run's end takes the tip away with the rest of the run's display.
            if (gm == null || !gm.RunInProgress) { Showing = null; if (panel != null) panel.SetActive(false); return; }
            Play();
            return;
        }
        if (gm == null || !gm.RunInProgress || Time.FrameCount % LookEvery != 0) return;
        var cam = Runtime.MainCamera;
        var runner = Session.Runner.Value;
        if (cam == null || runner == null) return;
        for (int k = 0; k < Kinds.Length; k++)
        {
            if (places[k].Count == 0 || !InView(places[k], cam, runner.Transform.Position)) continue;
            Show(Kinds[k]);
            places[k].Clear();
            return;
        }
    }

    bool InView(List<Transform> list, Camera cam, Vector3 from)
    {
        var screen = Runtime.Screen;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t == null || !t.SceneObject.IsAlive || !t.SceneObject.ActiveInHierarchy) continue;
            var p = cam.WorldToScreenPoint(t.Position);
            if (Vector3.Distance(t.Position, from) > sight) continue;
            if (p.Z > 0f && p.X >= 0 && p.X <= screen.Width && p.Y >= 0 && p.Y <= screen.Height) return true;
        }
        return false;
    }

    void Show(in Tip tip)
    {
        seen.MarkShown(tip.Name);
        Showing = tip.Line;
        shownFor = 0f;
        if (text != null) text.Text = tip.Line;
        if (panel != null) panel.SetActive(true);
        Play();
    }

    void Play()
    {
        shownFor += Time.DeltaTime;
        float a = Math.Clamp(Math.Min(shownFor / Fade, (showSeconds - shownFor) / Fade), 0f, 1f);
        if (text != null) text.Color = textColour.WithAlpha(textColour.A * a);
        if (backing != null) backing.Color = backingColour.WithAlpha(backingColour.A * a);
        if (shownFor < showSeconds) return;
        Showing = null;
        if (panel != null) panel.SetActive(false);
    }
}
