using Stackrun.Game.Levels;
using Stackrun.Game.UI;
using System.Numerics;

/// <summary>
/// During a run, the tower's cube count beside the tower and the height of the next wall ahead over
/// the wall, until it is passed: green when the tower is tall enough for it, red when it is not.
/// </summary>
public sealed partial class HeightMarks : Stackrun.Game.SessionComponent
{
    public RectTransform towerBadge;
    public Label towerText;
    public RectTransform wallBadge;
    public Label wallText;
    public Image wallBack;
    public Color clearsColour = Color.Hex("#2FA85A");
    public Color blocksColour = Color.Hex("#C8283C");
    /// <summary>How far ahead of the tower a wall is shown.</summary>
    public float sight = 45f;

    // The wall's middle this near the tower's means its face is at the front cube: the wall is reached,
    // and its "−N" takes over from its number.
    const float ReachedAt = 1.2f;

    readonly List<WallHeight> walls = new();
    int shownCount = -1, shownHeight = -1;

    /// <summary>The wall whose height shows now, or null.</summary>
    public WallHeight ShownWall { get; private set; }

    protected override void Start()
    {
        var found = new List<SceneObject>();
        Runtime.FindAllWithTag(SceneTags.Wall, found);
        foreach (var o in found)
        {
            var w = o.GetComponentInParent<WallHeight>();
            if (w != null && !walls.Contains(w)) walls.Add(w);
        }
        Show(towerBadge, false);
        Show(wallBadge, false);
    }

    protected override void LateUpdate()
    {
        var gm = Session.Manager.Value;
        var tower = Session.Tower.Value;
        var cam = Runtime.MainCamera;
        if (gm == null || !gm.RunInProgress || tower == null || cam == null)
        {
            Show(towerBadge, false);
            Show(wallBadge, false);
            ShownWall = null;
            return;
        }
        int count = tower.CubeCount;
        var t = tower.Transform;
        var basePos = t.Position;
        Place(towerBadge, cam, basePos + t.Right * 1.6f + Vector3.UnitY * (count * 0.5f));
        if (count != shownCount && towerText != null) towerText.Text = NumberText.Of(count);
        shownCount = count;

        ShownWall = NextWall(basePos, t.Forward);
        if (ShownWall == null) { Show(wallBadge, false); return; }
        int h = ShownWall.Height;
        var top = ShownWall.Transform.Position + Vector3.UnitY * (h + 0.7f);
        Place(wallBadge, cam, top);
        if (h != shownHeight && wallText != null) wallText.Text = NumberText.Of(h);
        shownHeight = h;
        if (wallBack != null) wallBack.Color = count >= h ? clearsColour : blocksColour;
    }

    // The nearest wall in front of the tower; one the tower has reached counts as passed.
    WallHeight NextWall(Vector3 from, Vector3 forward)
    {
        WallHeight best = null;
        float bestAlong = float.MaxValue;
        for (int i = 0; i < walls.Count; i++)
        {
            var w = walls[i];
            if (w == null || !w.IsAlive) continue;
            var d = w.Transform.Position - from;
            float along = Vector3.Dot(d, forward);
            if (along < ReachedAt || along > sight || along >= bestAlong) continue;
            // A wall on another stretch of road (beyond a turn, seen across the grass) is not the next one.
            if ((d - forward * along).Length() > 8f) continue;
            best = w;
            bestAlong = along;
        }
        return best;
    }

    static void Place(RectTransform badge, Camera cam, Vector3 world)
    {
        if (badge == null) return;
        var screen = cam.WorldToScreenPoint(world);
        bool visible = screen.Z > 0.1f;
        Show(badge, visible);
        if (visible) badge.ScreenPosition = new Vector2(screen.X, screen.Y);
    }

    static void Show(RectTransform badge, bool on)
    {
        if (badge != null && badge.SceneObject.ActiveSelf != on) badge.SceneObject.SetActive(on);
    }
}
