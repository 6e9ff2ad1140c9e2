using Stackrun.Game.Content;
using Stackrun.Game.Levels;

namespace Stackrun.Game.Editor;

/// <summary>
/// The level's world as the editor shows it: the road, what lies on it and the scenery, built by the same
/// builders as a level scene and built again after every change, while the palette stays as it is.
/// </summary>
sealed partial class EditorWorld : Component
{
    public Art Art;
    public Func<GameContent.Templates> Templates;
    public DirectionalLight Sun;
    public Camera Camera;

    SceneObject ground, scenery, floor;
    readonly Material floorPaint = new("EditorFloor", Color.White);

    /// <summary>
    /// Seen from straight above there is no horizon, so the backdrop's ground never shows: a floor under
    /// the road stands in for it, kept under the camera.
    /// </summary>
    protected override void LateUpdate()
    {
        if (floor == null || Camera == null) return;
        var p = Camera.Transform.Position;
        floor.Transform.Position = new System.Numerics.Vector3(p.X, SceneryBuilder.FloorY - 0.05f, p.Z);
    }

    public void Show(LevelData level)
    {
        if (ground != null) Destroy(ground);
        if (scenery != null) Destroy(scenery);
        ground = RoadBuilder.Build(level, Art, Templates());
        // A builder of its own each time: its bakes are kept per level, and each change is a new level.
        new SceneryBuilder(Art).Build(level, ground);
        scenery = FindRoot("Scenery");
        foreach (var r in ground.GetComponentsInChildren<MeshRenderer>()) r.Static = false;
        if (scenery != null) foreach (var r in scenery.GetComponentsInChildren<MeshRenderer>()) r.Static = false;
        var theme = level.Theme;
        if (floor == null)
        {
            floor = WorldBuilder.Renderer("EditorFloor", null, Art.Cube, floorPaint);
            floor.Transform.LocalScale = new System.Numerics.Vector3(600f, 0.1f, 600f);
        }
        floorPaint.Color = theme.Ground;
        Sun.Color = theme.Sun;
        Sun.Ambient = theme.Ambient;
        Camera.GroundColor = theme.Ground;
        Camera.SkyTop = theme.SkyTop;
        Camera.SkyBottom = theme.SkyBottom;
        Camera.FogColor = theme.Fog;
    }

    SceneObject FindRoot(string name)
    {
        SceneObject found = null;
        foreach (var o in SceneObject.Scene.RootObjects)
            if (o.Name == name && o != scenery && o.IsAlive) found = o;
        return found;
    }
}
