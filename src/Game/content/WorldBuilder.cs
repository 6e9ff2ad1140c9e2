using Stackrun.Game.Runner;
using System.Numerics;

namespace Stackrun.Game.Content;

/// <summary>Builds the 3D part of a level scene: light, ground, the road from the level file, the runner and camera.</summary>
static class WorldBuilder
{
    public const float RoadHalfWidth = 2f;
    const float SlabDepth = 0.6f;

    public static void Light()
    {
        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        sun.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    }

    /// <summary>The road under a root named "Ground", pieces in travel order, then the coins and the finish.</summary>
    public static SceneObject Road(LevelData level, Art art)
    {
        var ground = new SceneObject("Ground");
        var floor = Renderer("Floor", ground.Transform, art.GroundPlane, art.Ground);
        floor.Transform.LocalPosition = new Vector3(0, -4f, 400f);
        floor.Transform.LocalScale = new Vector3(3000f, 1f, 3000f);

        var pos = Vector3.Zero;
        var dir = Vector3.UnitZ;
        for (int i = 0; i < level.Segments.Count; i++)
        {
            var seg = level.Segments[i];
            if (seg.Turn != null)
            {
                // The corner tile; its trigger sits on the new road's centre line, so the bounds after the
                // turn (the piece's coordinate ± 2) are the new road's edges.
                var corner = pos + dir * RoadHalfWidth;
                bool right = seg.Turn == "right";
                var tile = Slab(right ? "_I turningroad" : "Г turningroad", ground.Transform, corner, Vector3.UnitZ, 2 * RoadHalfWidth, art);
                tile.AddComponent<TurningRoad>(); // the progress bar's path bends here
                var trigger = new SceneObject("TurnTrigger", tile.Transform) { Tag = seg.Turn };
                trigger.Transform.Position = corner + Vector3.UnitY;
                var box = trigger.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = dir.Z != 0 ? new Vector3(2 * RoadHalfWidth, 2f, 0.2f) : new Vector3(0.2f, 2f, 2 * RoadHalfWidth);
                dir = dir.Z != 0 ? new Vector3(right ? 1 : -1, 0, 0) : Vector3.UnitZ;
                pos = corner + dir * RoadHalfWidth;
            }
            float back = i == 0 ? 8f : 0f; // a little road behind the start, for the camera
            var start = pos - dir * back;
            var piece = Slab("Road" + i, ground.Transform, start + dir * ((seg.Length + back) / 2f), dir, seg.Length + back, art);
            Curbs(piece.Transform, dir, seg.Length + back, art);
            foreach (var row in seg.Coins) Coins(row, pos, dir, art);
            pos += dir * seg.Length;
        }
        Finish(ground.Transform, pos, dir, art);
        return ground;
    }

    static Vector3 RightOf(Vector3 dir) => new(dir.Z, 0, -dir.X);

    static SceneObject Slab(string name, Transform parent, Vector3 centre, Vector3 dir, float length, Art art)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = new Vector3(centre.X, -SlabDepth / 2f, centre.Z);
        var r = Renderer("Surface", o.Transform, art.Cube, art.Road);
        r.Transform.LocalScale = dir.Z != 0 ? new Vector3(2 * RoadHalfWidth, SlabDepth, length) : new Vector3(length, SlabDepth, 2 * RoadHalfWidth);
        return o;
    }

    static void Curbs(Transform piece, Vector3 dir, float length, Art art)
    {
        var right = RightOf(dir);
        for (int side = -1; side <= 1; side += 2)
        {
            var c = Renderer(side < 0 ? "CurbLeft" : "CurbRight", piece, art.Cube, art.RoadEdge);
            c.Transform.LocalPosition = right * side * (RoadHalfWidth - 0.12f) + new Vector3(0, SlabDepth / 2f + 0.05f, 0);
            var size = new Vector3(0.24f, 0.1f, length);
            c.Transform.LocalScale = dir.Z != 0 ? size : new Vector3(size.Z, size.Y, size.X);
        }
    }

    static void Coins(CoinRow row, Vector3 start, Vector3 dir, Art art)
    {
        var right = RightOf(dir);
        for (int k = 0; k < row.Count; k++)
        {
            var at = start + dir * (row.At + k * row.Gap) + right * row.X + new Vector3(0, 0.9f, 0);
            var coin = new SceneObject("Coin") { Tag = "Coin" };
            coin.Transform.Position = at;
            var box = coin.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.2f, 1.6f, 1.2f);
            coin.AddComponent<RoadCoin>();
            var model = Renderer("CoinModel", coin.Transform, art.Cylinder, art.Coin);
            model.Transform.LocalScale = new Vector3(0.8f, 0.12f, 0.8f);
            model.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
            model.GetComponent<MeshRenderer>().CastsShadow = true;
            var spin = coin.AddComponent<Spinner>();
            spin.degreesPerSecond = 160f;
        }
    }

    static void Finish(Transform ground, Vector3 end, Vector3 dir, Art art)
    {
        const float areaLength = 12f;
        var area = Slab("FinishArea", ground, end + dir * (areaLength / 2f), dir, areaLength, art);
        var surface = area.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>();
        surface.Material = art.Finish;
        surface.Mesh = Art.TiledCube(surface.Transform.LocalScale, 2f, "finish"); // one check per unit

        var gateAt = end + dir * 1.5f;
        var gate = new SceneObject("FinishGate", ground) { Tag = "Finish" };
        gate.Transform.Position = gateAt;
        gate.Transform.Rotation = Rotation.LookRotation(dir);
        var line = gate.AddComponent<BoxCollider>();
        line.IsTrigger = true;
        line.Center = new Vector3(0, 1f, 0);
        line.Size = new Vector3(2 * RoadHalfWidth, 2f, 0.4f);
        gate.AddComponent<FinishLine>();
        // Where the progress bar's path ends.
        new SceneObject("FirstStep", gate.Transform) { Tag = "FirstStep" };
        for (int side = -1; side <= 1; side += 2)
        {
            var post = Renderer("Post", gate.Transform, art.Cube, art.GatePost);
            post.Transform.LocalPosition = new Vector3(side * (RoadHalfWidth + 0.3f), 2f, 0);
            post.Transform.LocalScale = new Vector3(0.4f, 4f, 0.4f);
        }
        var banner = Renderer("Banner", gate.Transform, art.Cube, art.Banner);
        banner.Transform.LocalPosition = new Vector3(0, 4.2f, 0);
        banner.Transform.LocalScale = new Vector3(2 * RoadHalfWidth + 1f, 0.9f, 0.2f);
        banner.GetComponent<MeshRenderer>().Mesh = Art.TiledCube(banner.Transform.LocalScale, 0.9f, "banner");
    }

    public static SceneObject Renderer(string name, Transform parent, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>The runner: its collider meets the road's turns, coins and finish; the camera rides along.</summary>
    public static CharactereController Runner(LevelData level, Art art)
    {
        var runner = new SceneObject("Runner");
        var controller = runner.AddComponent<CharactereController>();
        controller.speed = level.Speed;
        var body = runner.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = runner.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1.1f, 0);
        box.Size = new Vector3(0.9f, 2.2f, 0.9f);

        var tower = new SceneObject("Tower", runner.Transform);
        var baseObj = new SceneObject("Base", tower.Transform) { Tag = "Player" };
        var block = Renderer("BaseBlock", baseObj.Transform, art.Cube, art.BaseBlock);
        block.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        block.GetComponent<MeshRenderer>().CastsShadow = true;
        // The character holder: every model in shop order, the stored choice shown; the camera follows it.
        var holder = new SceneObject("CharactersParent", baseObj.Transform);
        holder.Transform.LocalPosition = new Vector3(0, 1f, 0);
        Characters.Build(holder.Transform, art);
        Characters.Show(holder.Transform, Runtime.Current.Store.GetInt(GameConstants.PreferenceKeys.SELECTED_CHARACTER));
        CameraRig.Build(runner.Transform, holder.Transform, art);
        return controller;
    }
}
