/*
 * Turns the lists of one road segment into scene objects. Build is the way in: it fixes the
 * segment's frame (a start point, a direction, the right-hand side) and hands each entry to a
 * helper, to WallBuilder or to Marker. The pad, magnet, flag, stop and coin helpers put the
 * collider on an unscaled object and the scaled models beneath it, so a model's scale never
 * stretches the collider. Parts under a Rotator, a FloatUp or the flag's moving cloth are made
 * with Renderer, standing parts with Still. The one thing carried from one call to the next is the
 * caller's cylinder count.
 */
using Stackrun.Game.Content;
using System.Numerics;
using static Stackrun.Game.Levels.WorldBuilder;

namespace Stackrun.Game.Levels;

/// <summary>What lies on a stretch of road: cubes, coins, walls, pads, magnets, flags, decorations and markers.</summary>
static class FixtureBuilder
{
    /// <summary>
    /// Distances in the segment are counted from start along dir, so dir must have length one for
    /// them to come out in road units. An empty list simply adds nothing. The caller must pass the
    /// same cylinders variable for each segment to keep the numbering going: entering with 2 and
    /// meeting two cylinder walls hands out 2 and 3 and leaves 4.
    /// </summary>
    public static void Build(Transform ground, RoadSegment seg, Vector3 start, Vector3 dir, Art art, GameContent.Templates templates, ref int cylinders)
    {
        var right = RightOf(dir);
        var facing = Facing(dir);
        // Road place to world place: At(12, -1) is twelve units past start and one unit left of
        // the centre line.
        Vector3 At(float along, float x) => start + dir * along + right * x;

        // Coins and cubes are made without a parent, in world coordinates, so they get start and
        // dir instead of ground.
        foreach (var row in seg.Coins) Coins(row, start, dir, art);
        foreach (var row in seg.Cubes) Cubes(row, start, dir, templates);
        foreach (var w in seg.Walls)
        {
            var centre = At(w.At, w.X);
            if (w.Cylinder) WallBuilder.Cylinders(ground, w, centre, right, facing, art, cylinders++);
            else WallBuilder.Block(ground, w, centre, facing, art);
        }
        foreach (var pad in seg.SpeedUps) SpeedUpPad(ground, At(pad.At, pad.X), facing, art);
        foreach (var m in seg.Magnets) Magnet(ground, At(m.At, m.X), art);
        // A flag's X is not read: its trigger spans the road, and its Kind picks the side for the
        // pole.
        foreach (var f in seg.Flags) Flag(ground, f, At(f.At, 0), facing, art);
        // Here X is a side, not a distance: -1 and 1 stand 1.6 units beyond the left and right
        // edges, while 0 would land on the centre line.
        foreach (var d in seg.Decorations) Decoration(ground, d, At(d.At, d.X * (RoadHalfWidth + 1.6f)), facing, art);
        foreach (var t in seg.Trails)
        {
            var o = Marker(ground, SceneTags.TrailOffsetChanger, At(t.At, 0), facing);
            o.AddComponent<ChangeTrailHeightTrigger>().Offset = t.Offset;
        }
        foreach (var m in seg.Markers) Marker(ground, SceneTags.Xn, At(m.At, 0), facing);
        foreach (var stop in seg.Stops) Stop(ground, At(stop.At, stop.X), facing, art);
    }

    /// <summary>Loose cubes of the player's style (each carrying its stack) or of another style.</summary>
    static void Cubes(CubeRow row, Vector3 start, Vector3 dir, GameContent.Templates templates)
    {
        for (int k = 0; k < row.Count; k++)
        {
            // Cube k lies k gaps after the first: At 10, Gap 2 and Count 3 give 10, 12 and 14. The
            // half unit of height rests a one-unit cube on the road.
            var p = start + dir * (row.At + k * row.Gap) + RightOf(dir) * row.X + new Vector3(0, 0.5f, 0);
            var cubeObj = SceneObject.Instantiate(row.Wrong ? templates.WrongCube : templates.Cube, p, Quaternion.Identity);
            if (row.Wrong) cubeObj.GetComponent<MeshRenderer>().Material = templates.WrongMaterial;
            // Stack counts the cubes above the base one, so Stack 2 makes three, centred at
            // heights 0.5, 1.5 and 2.5; LevelBounds.CheckCounts counts them the same way. They are
            // children of the base cube and move with it, and come from templates.Cube in either
            // kind of row.
            for (int h = 1; h <= row.Stack; h++)
            {
                var carried = SceneObject.Instantiate(templates.Cube, p + new Vector3(0, h, 0), Quaternion.Identity, cubeObj.Transform);
                carried.Name = "towerbuild";
            }
        }
    }

    static void SpeedUpPad(Transform ground, Vector3 at, Quaternion facing, Art art)
    {
        var o = new SceneObject("SpeedUp", ground) { Tag = SceneTags.SpeedUp };
        o.Transform.Position = at;
        o.Transform.Rotation = facing;
        var box = o.AddComponent<BoxCollider>();
        // The centre is half the height, so the trigger starts at the road and reaches 0.8 up.
        box.IsTrigger = true; box.Center = new Vector3(0, 0.4f, 0); box.Size = new Vector3(1.6f, 0.8f, 1.6f);
        var plate = Still("Pad", o.Transform, art.Cube, art.SpeedPad);
        plate.Transform.LocalPosition = new Vector3(0, 0.03f, 0); plate.Transform.LocalScale = new Vector3(1.5f, 0.06f, 1.5f);
        for (int a = 0; a < 2; a++)
        {
            // Two chevrons pointing ahead.
            for (int sgn = -1; sgn <= 1; sgn += 2)
            {
                var bar = Still("Chevron", o.Transform, art.Cube, art.Pole);
                // Each bar is 0.6 long and turned 45 degrees inward, so its front end reaches 0.3
                // * sin 45, about 0.21, sideways. An offset of 0.22 therefore makes the pair meet
                // at the middle. At height 0.07 the bars show just above the plate, whose top is
                // at 0.06.
                bar.Transform.LocalPosition = new Vector3(sgn * 0.22f, 0.07f, -0.25f + a * 0.5f);
                bar.Transform.LocalRotation = Rotation.Euler(0, -sgn * 45f, 0);
                bar.Transform.LocalScale = new Vector3(0.12f, 0.03f, 0.6f);
            }
        }
    }

    static void Magnet(Transform ground, Vector3 at, Art art)
    {
        var o = new SceneObject("Magnet", ground) { Tag = SceneTags.Magnet };
        // The object itself is lifted, so the box around it spans heights 0.1 to 1.7. It takes no
        // facing, since it keeps turning anyway.
        o.Transform.Position = at + new Vector3(0, 0.9f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true; box.Size = new Vector3(1.2f, 1.6f, 1.2f);
        o.AddComponent<Rotator>().speed = 120f;
        MagnetModel(o.Transform, art);
    }

    static void Flag(Transform ground, SpotSpec f, Vector3 at, Quaternion facing, Art art)
    {
        var o = new SceneObject("Flag", ground);
        o.Transform.Position = at;
        o.Transform.Rotation = facing;
        var box = o.AddComponent<BoxCollider>();
        // As wide as the road, so a runner cannot pass beside the trigger at any X.
        box.IsTrigger = true; box.Center = new Vector3(0, 1f, 0); box.Size = new Vector3(2 * RoadHalfWidth, 2f, 0.3f);
        // Any Kind other than "left" puts the flag on the right.
        float side = f.Kind == "left" ? -1f : 1f;
        var pole = Still("FlagPole", o.Transform, art.Cylinder, art.Pole);
        pole.Transform.LocalPosition = new Vector3(side * (RoadHalfWidth + 0.4f), 1.2f, 0); pole.Transform.LocalScale = new Vector3(0.12f, 2.4f, 0.12f);
        var cloth = new SceneObject("FlagCloth", o.Transform);
        cloth.Transform.LocalPosition = new Vector3(side * (RoadHalfWidth + 0.4f), 2.1f, 0);
        var clothModel = Renderer("Cloth", cloth.Transform, art.Cube, art.FlagCloth);
        // The cloth hangs from an empty pivot on the pole, shifted half its 0.9 width towards the
        // road. Its edge thus stays at the pole when IndicatorFlag turns the pivot.
        clothModel.Transform.LocalPosition = new Vector3(-side * 0.45f, 0, 0); clothModel.Transform.LocalScale = new Vector3(0.9f, 0.55f, 0.04f);
        o.AddComponent<IndicatorFlag>().flag = cloth.Transform;
    }

    /// <summary>A pinwheel or a bunch of balloons beside the road.</summary>
    static void Decoration(Transform ground, SpotSpec d, Vector3 at, Quaternion facing, Art art)
    {
        // Any Kind other than "spin" makes balloons.
        var o = new SceneObject(d.Kind == "spin" ? "Pinwheel" : "Balloons", ground);
        o.Transform.Position = at;
        o.Transform.Rotation = facing;
        if (d.Kind == "spin")
        {
            var pole = Still("Pole", o.Transform, art.Cylinder, art.Pole);
            pole.Transform.LocalPosition = new Vector3(0, 1.5f, 0); pole.Transform.LocalScale = new Vector3(0.14f, 3f, 0.14f);
            var hub = new SceneObject("Hub", o.Transform);
            hub.Transform.LocalPosition = new Vector3(0, 3f, -0.15f);
            // Tips the hub so that its flat XZ plane, where the blades are laid out, stands
            // upright across the road. The small step back in Z keeps the blades on the runner's
            // side of the pole.
            hub.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
            hub.AddComponent<Rotator>().speed = d.Speed;
            for (int b = 0; b < 4; b++)
            {
                var blade = Renderer("Blade", hub.Transform, art.Cube, b % 2 == 0 ? art.FlagCloth : art.StepB);
                float a = b * MathF.PI / 2f;
                blade.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.5f, 0, MathF.Sin(a) * 0.5f);
                // The yaw is the negative of the blade's angle because a positive yaw turns X
                // towards minus Z. Blade 1 sits at (0, 0, 0.5) and, turned by -90, has its long
                // side pointing outward; each blade reaches from 0.05 to 0.95 from the hub.
                blade.Transform.LocalRotation = Rotation.Euler(0, -b * 90f, 0);
                blade.Transform.LocalScale = new Vector3(0.9f, 0.04f, 0.3f);
            }
        }
        else
        {
            o.AddComponent<FloatUp>().speed = d.Speed;
            for (int b = 0; b < 3; b++)
            {
                var ball = Renderer("Balloon", o.Transform, art.Sphere, b == 1 ? art.StepB : art.FlagCloth);
                art.FarDetail(ball.GetComponent<MeshRenderer>());
                // The three hang at X -0.45, 0 and 0.45, the middle one at 2.6 and the others at
                // 2.2. FloatUp sits on their parent, so the bunch moves as one.
                ball.Transform.LocalPosition = new Vector3((b - 1) * 0.45f, 2.2f + (b % 2) * 0.4f, 0); ball.Transform.LocalScale = new Vector3(0.5f, 0.6f, 0.5f);
            }
        }
    }

    /// <summary>A post that ends the run whatever the tower's height.</summary>
    static void Stop(Transform ground, Vector3 at, Quaternion facing, Art art)
    {
        var o = new SceneObject("Stop", ground) { Tag = SceneTags.Up };
        o.Transform.Position = at;
        o.Transform.Rotation = facing;
        var box = o.AddComponent<BoxCollider>();
        // The collider runs from the road to 40 units up, though the post shows only 4, so a tower
        // taller than the post still meets it. Unlike the pickups, it is not set as a trigger.
        box.Center = new Vector3(0, 20f, 0); box.Size = new Vector3(1f, 40f, 1f);
        var post = Still("Post", o.Transform, art.Cube, art.Stop);
        post.Transform.LocalPosition = new Vector3(0, 2f, 0); post.Transform.LocalScale = new Vector3(1f, 4f, 1f);
    }

    static void MagnetModel(Transform parent, Art art)
    {
        // A horseshoe: a bar and two legs with pale tips.
        var bar = Renderer("Bar", parent, art.Cube, art.MagnetRed);
        bar.Transform.LocalPosition = new Vector3(0, 0.3f, 0); bar.Transform.LocalScale = new Vector3(0.8f, 0.22f, 0.22f);
        for (int s = -1; s <= 1; s += 2)
        {
            var leg = Renderer("Leg", parent, art.Cube, art.MagnetRed);
            // Legs and tips overlap their neighbours slightly (a leg ends at -0.25, its tip starts
            // at -0.23), so no gap shows as the magnet turns.
            leg.Transform.LocalPosition = new Vector3(s * 0.3f, 0f, 0); leg.Transform.LocalScale = new Vector3(0.22f, 0.5f, 0.22f);
            var tip = Renderer("Tip", parent, art.Cube, art.MagnetTip);
            tip.Transform.LocalPosition = new Vector3(s * 0.3f, -0.3f, 0); tip.Transform.LocalScale = new Vector3(0.22f, 0.14f, 0.22f);
        }
    }

    static void Coins(CoinRow row, Vector3 start, Vector3 dir, Art art)
    {
        var right = RightOf(dir);
        for (int k = 0; k < row.Count; k++)
        {
            // Used for the place and again for the starting angle below. With At 20 and Gap 3,
            // coin 0 starts at 220 degrees and coin 1 at 137.5 + 253 - 360 = 30.5.
            float along = row.At + k * row.Gap;
            var at = start + dir * along + right * row.X + new Vector3(0, 0.9f, 0);
            var coin = new SceneObject("Coin") { Tag = SceneTags.Coin };
            coin.Transform.Position = at;
            // Each coin has its own phase, so a row never lines up edge-on into a thin pole.
            coin.Transform.Rotation = Rotation.Euler(0, (k * 137.5f + along * 11f) % 360f, 0);
            var box = coin.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.2f, 1.6f, 1.2f);
            var model = Renderer("CoinModel", coin.Transform, art.Cylinder, art.Coin);
            // The cylinder is flattened along its own axis, then tipped 90 degrees to stand as an
            // upright disc. The tilt stays on the model, so the Rotator on the parent does not
            // disturb it.
            model.Transform.LocalScale = new Vector3(0.8f, 0.12f, 0.8f);
            model.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
            model.GetComponent<MeshRenderer>().CastsShadow = true;
            art.FarDetail(model.GetComponent<MeshRenderer>());
            coin.AddComponent<Rotator>().speed = 160f;
        }
    }
}
