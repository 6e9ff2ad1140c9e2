/*
 * Turns a level's data into scene objects through three entry points: Light, Road and Runner. Road
 * moves a position and a direction along the segments, laying a corner tile where a segment turns,
 * then the road pieces between the waters, then the segment's fixtures, and closes with the finish
 * steps. Distances in the level data are measured from where a segment's straight part begins, and
 * the road's top is at height 0 throughout. Runner builds the moving hierarchy of runner, tower,
 * base and character and connects its components to each other. SceneryBuilder later reads the
 * ground's children, so their order and the name "Surface" matter beyond this class.
 */
using System.Numerics;

namespace Stackrun.Game.Content;

/// <summary>Builds the 3D part of a level scene: light, ground, the road from the level file, the runner and camera.</summary>
static class WorldBuilder
{
    /// <summary>
    /// Half of a road 4 units wide, centred on the line that Road follows. Corner tiles, triggers,
    /// curbs, poles and steps derive their size or place from it.
    /// </summary>
    public const float RoadHalfWidth = 2f;
    /// <summary>
    /// With the top at 0 this puts the slab's underside at -0.6, the height
    /// SceneryBuilder.RoadBottom uses for the top of its embankments. Change both together, or a
    /// gap or an overlap appears between them.
    /// </summary>
    const float SlabDepth = 0.6f;

    public static void Light()
    {
        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        // Points mostly down and a little along +Z, the direction in which the road starts, so the
        // light falls on the faces turned towards the runner there.
        sun.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    }

    /// <summary>The road under a root named "Ground", pieces in travel order, then the fixtures and the finish.</summary>
    public static SceneObject Road(LevelData level, Art art, GameContent.Templates templates)
    {
        var ground = new SceneObject("Ground");

        // The cursor of the walk: pos is the point on the centre line where the next stretch
        // begins, dir the unit direction of travel. Both must be up to date before a segment's
        // pieces are laid, since everything is placed from them.
        var pos = Vector3.Zero;
        var dir = Vector3.UnitZ;
        int cylinders = 0;
        for (int i = 0; i < level.Segments.Count; i++)
        {
            var seg = level.Segments[i];
            // A turn belongs to the start of its segment: the corner comes first and the straight
            // part leaves it in the new direction.
            if (seg.Turn != null)
            {
                // The corner tile; its trigger sits on the new road's centre line, so the bounds after the
                // turn (the piece's coordinate ± 2) are the new road's edges.
                var corner = pos + dir * RoadHalfWidth;
                // Any word other than "right" counts as left here, while the trigger's tag below
                // carries the word exactly as the level gives it.
                bool right = seg.Turn == "right";
                var tile = Slab(right ? "_I turningroad" : "Г turningroad", ground.Transform, corner, Vector3.UnitZ, 2 * RoadHalfWidth, art, art.Road);
                tile.AddComponent<TurningRoad>(); // the progress bar's path bends here
                var trigger = new SceneObject("TurnTrigger", tile.Transform) { Tag = seg.Turn };
                // Raised by 1 so that the box, 2 units high and centred on this point, stands from
                // the road's surface up to 2.
                trigger.Transform.Position = corner + Vector3.UnitY;
                var box = trigger.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                // Thin along the old direction and as wide as the road across it, so it must be
                // sized before dir changes on the next step.
                box.Size = dir.Z != 0 ? new Vector3(2 * RoadHalfWidth, 2f, 0.2f) : new Vector3(0.2f, 2f, 2 * RoadHalfWidth);
                // From a road along Z the turn goes to +X or -X; from a road along X it comes back
                // to +Z whatever the word says. Travel is therefore always +Z, +X or -X, and the
                // tests on dir.Z elsewhere rely on dir lying along one axis.
                dir = dir.Z != 0 ? new Vector3(right ? 1 : -1, 0, 0) : Vector3.UnitZ;
                // Leaves the corner tile at its edge. Ending at (0, 0, 30) along +Z and turning
                // right gives the corner (0, 0, 32) and a new start at (2, 0, 32).
                pos = corner + dir * RoadHalfWidth;
            }
            float back = i == 0 ? 8f : 0f; // a little road behind the start, for the camera
            // The road is cut where water or lava crosses it.
            float from = -back;
            // Each water ends one piece and starts the next: with a length of 40 and water at 15
            // that is 5 long, the pieces run from 0 to 15 and from 20 to 40. The waters must be in
            // ascending order and must not overlap, because from simply moves to the end of the
            // latest one.
            int piece = 0;
            foreach (var w in seg.Waters)
            {
                RoadPiece(ground.Transform, $"Road{i}.{piece++}", pos, dir, from, w.At, art);
                Water(ground.Transform, w, pos, dir, art);
                from = w.At + w.Length;
            }
            RoadPiece(ground.Transform, $"Road{i}.{piece}", pos, dir, from, seg.Length, art);
            // Runs before pos moves on, because fixtures are measured from this segment's start.
            // The cylinder count is passed by reference so that the barrier numbers continue over
            // the whole level.
            Fixtures(ground.Transform, seg, pos, dir, art, templates, ref cylinders);
            pos += dir * seg.Length;
        }
        // Has to be the last tile laid: SceneryBuilder takes the last tile it collects as the
        // finish and keeps the view beyond it free of planting.
        Finish(ground.Transform, pos, dir, art, level.Finish);
        return ground;
    }

    /// <summary>
    /// A quarter turn clockwise seen from above: +Z gives +X, +X gives -Z and -X gives +Z.
    /// </summary>
    static Vector3 RightOf(Vector3 dir) => new(dir.Z, 0, -dir.X);

    /// <summary>
    /// The yaw that turns an object's own +Z to the direction of travel: 0 for +Z, 90 for +X, -90
    /// for -X. Rounding to whole degrees removes the float error of the conversion.
    /// </summary>
    static Quaternion Facing(Vector3 dir) => Rotation.Euler(0, MathF.Round(MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI), 0);

    static void RoadPiece(Transform ground, string name, Vector3 start, Vector3 dir, float from, float to, Art art)
    {
        // Also catches empty and negative stretches, such as water that begins at 0 or two waters
        // that touch.
        if (to - from < 0.01f) return;
        // The slab is centred midway between the two ends: from -8 to 15 gives a centre at 3.5 and
        // a length of 23.
        var piece = Slab(name, ground, start + dir * ((from + to) / 2f), dir, to - from, art, art.Road);
        // Curbs are added here rather than in Slab, so corner tiles and the finish area, which
        // call Slab directly, have none.
        Curbs(piece.Transform, dir, to - from, art);
    }

    /// <summary>A road tile with its solid top at height 0, on which cubes rest.</summary>
    static SceneObject Slab(string name, Transform parent, Vector3 centre, Vector3 dir, float length, Art art, Material material, float depth = SlabDepth, float top = 0f)
    {
        var o = new SceneObject(name, parent);
        // The height of centre is ignored. With the default depth the object's origin is at -0.3,
        // the middle of the slab, which anything placed locally on it must allow for.
        o.Transform.Position = new Vector3(centre.X, top - depth / 2f, centre.Z);
        var r = Renderer("Surface", o.Transform, art.Cube, material);
        // Length and width change places on an X road instead of the tile being rotated.
        // SceneryBuilder reads X and Z of this scale as the footprint on the ground, which holds
        // only while tiles stay unrotated.
        var size = dir.Z != 0 ? new Vector3(2 * RoadHalfWidth, depth, length) : new Vector3(length, depth, 2 * RoadHalfWidth);
        // The scale goes on the child alone. The parent stays unscaled, so its collider and other
        // children, such as the turn trigger and the curbs, are sized in plain units.
        r.Transform.LocalScale = size;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    static void Curbs(Transform piece, Vector3 dir, float length, Art art)
    {
        var right = RightOf(dir);
        for (int side = -1; side <= 1; side += 2)
        {
            var c = Renderer(side < 0 ? "CurbLeft" : "CurbRight", piece, art.Cube, art.RoadEdge);
            // The centre lies 1.88 from the middle and the curb is 0.24 wide, so its outer face is
            // flush with the road's edge at 2. Half the slab's depth leads from the piece's origin
            // up to the surface, where the curb fills 0 to 0.1.
            c.Transform.LocalPosition = right * side * (RoadHalfWidth - 0.12f) + new Vector3(0, SlabDepth / 2f + 0.05f, 0);
            var size = new Vector3(0.24f, 0.1f, length);
            c.Transform.LocalScale = dir.Z != 0 ? size : new Vector3(size.Z, size.Y, size.X);
        }
    }

    /// <summary>Water and lava sit a little below the road; a cube that touches them is gone.</summary>
    static void Water(Transform ground, WaterSpec w, Vector3 start, Vector3 dir, Art art)
    {
        // At is the near edge and the surface is placed by its centre, so it fills exactly the gap
        // that Road leaves between two pieces.
        var centre = start + dir * (w.At + w.Length / 2f);
        if (w.Lava) Surfaces.Lava(ground, centre, 2 * RoadHalfWidth, w.Length, dir, art);
        else Surfaces.Water(ground, centre, 2 * RoadHalfWidth, w.Length, dir, art);
    }

    /// <summary>Height of the water's surface, below the road's.</summary>
    public const float WaterTop = -0.15f;

    static void Fixtures(Transform ground, RoadSegment seg, Vector3 start, Vector3 dir, Art art, GameContent.Templates templates, ref int cylinders)
    {
        var right = RightOf(dir);
        var facing = Facing(dir);
        // Maps level coordinates to the world: along is the distance from the segment's start, x
        // the sideways offset in units, positive to the right of travel.
        Vector3 At(float along, float x) => start + dir * along + right * x;

        foreach (var row in seg.Coins) Coins(row, start, dir, art);

        foreach (var row in seg.Cubes)
            for (int k = 0; k < row.Count; k++)
            {
                // Half a unit up, so that a cube of height 1 rests on the road.
                var p = At(row.At + k * row.Gap, row.X) + new Vector3(0, 0.5f, 0);
                // Cubes and coins are created without the ground as parent, unlike the other
                // fixtures, so a walk over the ground's children does not meet them.
                var cubeObj = SceneObject.Instantiate(row.Wrong ? templates.WrongCube : templates.Cube, p, Quaternion.Identity);
                if (row.Wrong) cubeObj.GetComponent<MeshRenderer>().Material = templates.WrongMaterial;
                // Stack counts the cubes above the first: 2 gives centres at 0.5, 1.5 and 2.5, and
                // 0 leaves a single cube. The upper ones come from the ordinary template even on a
                // wrong cube, and as its children they move with it.
                for (int h = 1; h <= row.Stack; h++)
                {
                    var carried = SceneObject.Instantiate(templates.Cube, p + new Vector3(0, h, 0), Quaternion.Identity, cubeObj.Transform);
                    carried.Name = "towerbuild";
                }
            }

        foreach (var w in seg.Walls)
        {
            var centre = At(w.At, w.X);
            if (w.Cylinder) CylinderWall(ground, w, centre, right, facing, art, cylinders++);
            else BlockWall(ground, w, centre, facing, art);
        }

        foreach (var pad in seg.SpeedUps)
        {
            var o = new SceneObject("SpeedUp", ground) { Tag = "SpeedUp" };
            o.Transform.Position = At(pad.At, pad.X);
            o.Transform.Rotation = facing;
            var box = o.AddComponent<BoxCollider>();
            // The trigger reaches from the road up to 0.8 and is slightly wider than the visible
            // plate.
            box.IsTrigger = true; box.Center = new Vector3(0, 0.4f, 0); box.Size = new Vector3(1.6f, 0.8f, 1.6f);
            var plate = Renderer("Pad", o.Transform, art.Cube, art.SpeedPad);
            plate.Transform.LocalPosition = new Vector3(0, 0.03f, 0); plate.Transform.LocalScale = new Vector3(1.5f, 0.06f, 1.5f);
            for (int a = 0; a < 2; a++)
            {
                // Two chevrons pointing ahead.
                for (int sgn = -1; sgn <= 1; sgn += 2)
                {
                    var bar = Renderer("Chevron", o.Transform, art.Cube, art.Pole);
                    bar.Transform.LocalPosition = new Vector3(sgn * 0.22f, 0.07f, -0.25f + a * 0.5f);
                    // The right bar is turned by -45 and the left by 45, so both lean inwards as
                    // they run forward and meet at a tip pointing along the travel.
                    bar.Transform.LocalRotation = Rotation.Euler(0, -sgn * 45f, 0);
                    bar.Transform.LocalScale = new Vector3(0.12f, 0.03f, 0.6f);
                }
            }
        }

        foreach (var m in seg.Magnets)
        {
            var o = new SceneObject("Magnet", ground) { Tag = "Magnet" };
            // The origin is at the middle of the model and its trigger, which covers heights 0.1
            // to 1.7. No facing is set, since the object carries a Rotator.
            o.Transform.Position = At(m.At, m.X) + new Vector3(0, 0.9f, 0);
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true; box.Size = new Vector3(1.2f, 1.6f, 1.2f);
            o.AddComponent<Rotator>().speed = 120f;
            MagnetModel(o.Transform, art);
        }

        foreach (var f in seg.Flags)
        {
            var o = new SceneObject("Flag", ground);
            o.Transform.Position = At(f.At, 0);
            o.Transform.Rotation = facing;
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true; box.Center = new Vector3(0, 1f, 0); box.Size = new Vector3(2 * RoadHalfWidth, 2f, 0.3f);
            // Any kind other than "left" puts the pole on the right, 0.4 outside the road's edge.
            float side = f.Kind == "left" ? -1f : 1f;
            var pole = Renderer("FlagPole", o.Transform, art.Cylinder, art.Pole);
            pole.Transform.LocalPosition = new Vector3(side * (RoadHalfWidth + 0.4f), 1.2f, 0); pole.Transform.LocalScale = new Vector3(0.12f, 2.4f, 0.12f);
            // An empty pivot at the pole. The cloth below it is shifted by half its width towards
            // the road, so its edge lies on the pivot and turning the pivot swings the cloth about
            // the pole.
            var cloth = new SceneObject("FlagCloth", o.Transform);
            cloth.Transform.LocalPosition = new Vector3(side * (RoadHalfWidth + 0.4f), 2.1f, 0);
            var clothModel = Renderer("Cloth", cloth.Transform, art.Cube, art.FlagCloth);
            clothModel.Transform.LocalPosition = new Vector3(-side * 0.45f, 0, 0); clothModel.Transform.LocalScale = new Vector3(0.9f, 0.55f, 0.04f);
            o.AddComponent<IndicatorFlag>().flag = cloth.Transform;
        }

        foreach (var d in seg.Decorations)
        {
            var o = new SceneObject(d.Kind == "spin" ? "Pinwheel" : "Balloons", ground);
            // Here X is a factor and not a distance as for the other fixtures: -1 or 1 puts the
            // decoration 3.6 from the middle, which is 1.6 beyond the edge.
            o.Transform.Position = At(d.At, d.X * (RoadHalfWidth + 1.6f));
            o.Transform.Rotation = facing;
            if (d.Kind == "spin")
            {
                var pole = Renderer("Pole", o.Transform, art.Cylinder, art.Pole);
                pole.Transform.LocalPosition = new Vector3(0, 1.5f, 0); pole.Transform.LocalScale = new Vector3(0.14f, 3f, 0.14f);
                var hub = new SceneObject("Hub", o.Transform);
                hub.Transform.LocalPosition = new Vector3(0, 3f, -0.15f);
                // Tips the hub's local XZ plane upright, so the blades laid out in that plane face
                // along the road. The hub itself sits slightly in front of the pole, on the
                // runner's side.
                hub.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
                hub.AddComponent<Rotator>().speed = d.Speed;
                for (int b = 0; b < 4; b++)
                {
                    var blade = Renderer("Blade", hub.Transform, art.Cube, b % 2 == 0 ? art.FlagCloth : art.StepB);
                    float a = b * MathF.PI / 2f;
                    blade.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.5f, 0, MathF.Sin(a) * 0.5f);
                    // The yaw is negative because a positive yaw turns +X towards -Z, while the
                    // angle used for the position runs towards +Z. Each blade thus lies along its
                    // radius, from 0.05 to 0.95 out from the hub.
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
                    // Gives x of -0.45, 0 and 0.45 with heights of 2.2, 2.6 and 2.2, so the middle
                    // balloon floats above its neighbours.
                    ball.Transform.LocalPosition = new Vector3((b - 1) * 0.45f, 2.2f + (b % 2) * 0.4f, 0); ball.Transform.LocalScale = new Vector3(0.5f, 0.6f, 0.5f);
                }
            }
        }

        foreach (var t in seg.Trails)
        {
            var o = Marker(ground, "TrailOffsetChanger", At(t.At, 0), facing);
            o.AddComponent<ChangeTrailHeightTrigger>().Offset = t.Offset;
        }
        // The same tag as the sheets that Finish puts at its risers, so whatever reacts to those
        // reacts to these as well.
        foreach (var m in seg.Markers) Marker(ground, "Xn", At(m.At, 0), facing);

        foreach (var stop in seg.Stops)
        {
            var o = new SceneObject("Stop", ground) { Tag = "up" };
            o.Transform.Position = At(stop.At, stop.X);
            o.Transform.Rotation = facing;
            var box = o.AddComponent<BoxCollider>();
            // The collider is 40 high while the post shown is only 4, so a tall tower cannot pass
            // above the visible part.
            box.Center = new Vector3(0, 20f, 0); box.Size = new Vector3(1f, 40f, 1f);
            var post = Renderer("Post", o.Transform, art.Cube, art.Stop);
            post.Transform.LocalPosition = new Vector3(0, 2f, 0); post.Transform.LocalScale = new Vector3(1f, 4f, 1f);
        }
    }

    /// <summary>
    /// An invisible sheet across the road, high enough for any tower: the character's body runs into it
    /// and reads it by its tag; the cubes pass through.
    /// </summary>
    static SceneObject Marker(Transform ground, string tag, Vector3 at, Quaternion facing, float bottom = 0f)
    {
        var o = new SceneObject(tag, ground) { Tag = tag };
        // World position and rotation are set after parenting, so the caller passes world values
        // even when the parent is a turned step group, as in Finish.
        o.Transform.Position = at;
        o.Transform.Rotation = facing;
        var box = o.AddComponent<BoxCollider>();
        // The origin stays at the given point and the box starts at bottom above it. Finish passes
        // the step's height, so that sheet begins level with the step's top.
        box.Center = new Vector3(0, bottom + MarkerHeight / 2f, 0);
        box.Size = new Vector3(2 * RoadHalfWidth, MarkerHeight, 0.1f);
        return o;
    }

    /// <summary>
    /// Shared by the marker sheets, the finish's back wall and the end stop, so one change alters
    /// the height of them all.
    /// </summary>
    const float MarkerHeight = 60f;

    static void BlockWall(Transform ground, WallSpec w, Vector3 centre, Quaternion facing, Art art)
    {
        var o = new SceneObject("Wall", ground) { Tag = "Barriere" };
        // The origin is on the road, so box and model are both lifted by half the height. The
        // rotation lays the width across the road on X stretches too.
        o.Transform.Position = centre;
        o.Transform.Rotation = facing;
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, w.Height / 2f, 0);
        box.Size = new Vector3(w.Width, w.Height, 1f);
        o.AddComponent<AdjustBreakerCollider>();
        var model = Renderer("Bricks", o.Transform, art.Cube, art.Wall);
        model.Transform.LocalPosition = new Vector3(0, w.Height / 2f, 0);
        model.Transform.LocalScale = new Vector3(w.Width, w.Height, 1f);
        model.GetComponent<MeshRenderer>().CastsShadow = true;
    }

    /// <summary>Round posts a unit apart, one per cube of height; each post fits its own small collider.</summary>
    static void CylinderWall(Transform ground, WallSpec w, Vector3 centre, Vector3 right, Quaternion facing, Art art, int index)
    {
        var group = new SceneObject("CylinderBarrier" + index, ground);
        group.Transform.Position = centre;
        group.Transform.Rotation = facing;
        // The width is rounded to whole posts, with at least one even for a width under half a
        // unit.
        int across = Math.Max(1, (int)MathF.Round(w.Width));
        for (int a = 0; a < across; a++)
            for (int h = 0; h < w.Height; h++)
            {
                var post = new SceneObject("Post", group.Transform) { Tag = "Barriere" };
                // Centres the row on the wall: three posts stand at -1, 0 and 1, two at -0.5 and
                // 0.5. The half unit in height rests the lowest post on the road.
                post.Transform.LocalPosition = new Vector3(a - (across - 1) / 2f, h + 0.5f, 0);
                post.AddComponent<BoxCollider>();
                post.AddComponent<AdjustBreakerCollider>();
                var model = Renderer("Cylinder", post.Transform, art.Cylinder, art.Wall);
                // Slightly slimmer than the spacing, so a narrow gap shows between neighbours, but
                // of full height, so stacked posts touch.
                model.Transform.LocalScale = new Vector3(0.9f, 1f, 0.9f);
                model.GetComponent<MeshRenderer>().CastsShadow = true;
            }
    }

    static void MagnetModel(Transform parent, Art art)
    {
        // A horseshoe: a bar and two legs with pale tips.
        var bar = Renderer("Bar", parent, art.Cube, art.MagnetRed);
        // The bar is on top and the legs hang from it, so the open end points down. Its width of
        // 0.8 nearly reaches the legs' outer faces at 0.41.
        bar.Transform.LocalPosition = new Vector3(0, 0.3f, 0); bar.Transform.LocalScale = new Vector3(0.8f, 0.22f, 0.22f);
        for (int s = -1; s <= 1; s += 2)
        {
            var leg = Renderer("Leg", parent, art.Cube, art.MagnetRed);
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
            // Used for both the place and the starting angle. With At 10 and Gap 2 the second coin
            // is at 12 and starts at (137.5 + 132) % 360 = 269.5 degrees.
            float along = row.At + k * row.Gap;
            var at = start + dir * along + right * row.X + new Vector3(0, 0.9f, 0);
            var coin = new SceneObject("Coin") { Tag = "Coin" };
            coin.Transform.Position = at;
            // Each coin has its own phase, so a row never lines up edge-on into a thin pole.
            coin.Transform.Rotation = Rotation.Euler(0, (k * 137.5f + along * 11f) % 360f, 0);
            var box = coin.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // Wider and taller than the coin itself, covering heights 0.1 to 1.7.
            box.Size = new Vector3(1.2f, 1.6f, 1.2f);
            var model = Renderer("CoinModel", coin.Transform, art.Cylinder, art.Coin);
            model.Transform.LocalScale = new Vector3(0.8f, 0.12f, 0.8f);
            // Stands the flat cylinder on its rim. The tilt is on the child, which leaves the
            // parent upright for the Rotator.
            model.Transform.LocalRotation = Rotation.Euler(90, 0, 0);
            model.GetComponent<MeshRenderer>().CastsShadow = true;
            coin.AddComponent<Rotator>().speed = 160f;
        }
    }

    /// <summary>
    /// Length of one step along the road. The finish area, the step positions, the numbers on the
    /// risers and the end stop are all laid out from it.
    /// </summary>
    public const float StepDepth = 3f;

    /// <summary>
    /// The level's steps (by default ten, grouped "x1".."x10"), the k-th k units high: each riser takes one
    /// cube and the character's body wins on the step it comes to, with the number of that step's group.
    /// A tall back wall on the last ends any taller tower there, and a stop post behind it ends the run
    /// whatever happens.
    /// </summary>
    static void Finish(Transform ground, Vector3 end, Vector3 dir, Art art, IReadOnlyList<string> groups)
    {
        var facing = Facing(dir);
        int stepCount = groups.Count;
        // Four units more than the steps need, to leave ground under the end stop: ten steps give
        // a slab 34 long.
        float area = stepCount * StepDepth + 4f;
        var finishArea = Slab("FinishArea", ground, end + dir * (area / 2f), dir, area, art, art.Finish);
        // Relies on Slab adding "Surface" as its first child. The tiled mesh is made from that
        // child's scale, so the scale must be final by now.
        var surface = finishArea.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>();
        surface.Mesh = Art.TiledCube(surface.Transform.LocalScale, 2f, "finish"); // one check per unit
        var first = new SceneObject("FirstStep") { Tag = "FirstStep" };
        for (int k = 1; k <= stepCount; k++)
        {
            var group = new SceneObject(groups[k - 1], ground);
            // The middle of the step: 1.5 beyond the road's end for the first and 28.5 for the
            // tenth.
            group.Transform.Position = end + dir * ((k - 0.5f) * StepDepth);
            group.Transform.Rotation = facing;
            var step = new SceneObject("Step", group.Transform) { Tag = "Finish" };
            step.Transform.LocalPosition = Vector3.Zero;
            var box = step.AddComponent<BoxCollider>();
            // Each step is a solid block from the road up to k, so the part rising above the step
            // before it is exactly one unit.
            box.Center = new Vector3(0, k / 2f, 0);
            box.Size = new Vector3(2 * RoadHalfWidth + 1f, k, StepDepth);
            // The last step has its own material; the others alternate, odd ones with StepA and
            // even ones with StepB.
            var model = Renderer("StepModel", step.Transform, art.Cube, k == stepCount ? art.StepTop : k % 2 == 1 ? art.StepA : art.StepB);
            model.Transform.LocalPosition = new Vector3(0, k / 2f, 0);
            model.Transform.LocalScale = new Vector3(2 * RoadHalfWidth + 1f, k, StepDepth);
            StepNumber(step.Transform, groups[k - 1], k);
            // The camera rises as the body passes over each riser.
            var xn = Marker(group.Transform, "Xn", group.Transform.Position - dir * (StepDepth / 2f), facing, k);
            if (k == 1) first.Transform.SetParent(group.Transform, false);
            if (k == stepCount)
            {
                var back = new SceneObject("BackWall", group.Transform) { Tag = "Finish" };
                // Stands on top of the last step, its back face flush with the step's rear edge:
                // centre 1.2 plus half of 0.6 is 1.5. Local +Z is the direction of travel because
                // the group has been turned.
                back.Transform.LocalPosition = new Vector3(0, k, StepDepth / 2f - 0.3f);
                var bb = back.AddComponent<BoxCollider>();
                bb.Center = new Vector3(0, MarkerHeight / 2f, 0);
                bb.Size = new Vector3(2 * RoadHalfWidth + 1f, MarkerHeight, 0.6f);
            }
        }
        var stop = new SceneObject("EndStop", ground) { Tag = "up" };
        // The box is 1 deep, so it begins one unit after the last step: with ten steps it covers
        // 31 to 32, still on the slab.
        stop.Transform.Position = end + dir * (stepCount * StepDepth + 1.5f);
        stop.Transform.Rotation = facing;
        var sb = stop.AddComponent<BoxCollider>();
        sb.Center = new Vector3(0, MarkerHeight / 2f, 0);
        sb.Size = new Vector3(2 * RoadHalfWidth + 1f, MarkerHeight, 1f);
    }

    /// <summary>
    /// The step's multiplier, big on the part of its riser that shows above the step before, facing the
    /// runner. The number is the one the body wins with: the group's name after its first character.
    /// </summary>
    static void StepNumber(Transform step, string group, int k)
    {
        // A missing name or one of a single character leaves nothing to show after the prefix, so
        // the step gets no number.
        if (group == null || group.Length < 2) return;
        var o = new SceneObject("StepNumber", step);
        // Halfway up the visible riser, which runs from k - 1 to k, and 0.02 in front of it so
        // that the text does not flicker against the face.
        o.Transform.LocalPosition = new Vector3(0, k - 0.5f, -StepDepth / 2f - 0.02f);
        var text = o.AddComponent<FaceText>();
        text.Text = "\u00D7" + group.Substring(1);
        text.Height = 1.05f;
        // Dark on the light steps: white would vanish on the white ones.
        text.Color = Art.Ink;
    }

    public static SceneObject Renderer(string name, Transform parent, Mesh mesh, Material material)
    {
        // Creates only what is drawn; callers add any collider themselves. The object starts at
        // its parent's origin, and callers then set its local placement.
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>
    /// The runner and its tower: the runner's trigger meets the turns; the tower's trigger volume, at road
    /// height in front of the base, meets what lies on the road; the base (the player's body) rests on the
    /// cubes and carries the character, the stand and the magnet's pull volume.
    /// </summary>
    public static CharactereController Runner(LevelData level, Art art, Sounds sounds)
    {
        // Starts at the world's origin, where Road begins, with the first 8 units of road behind
        // it.
        var runner = new SceneObject("Runner");
        var controller = runner.AddComponent<CharactereController>();
        controller.speed = level.Speed;
        var body = runner.AddComponent<Rigidbody>();
        // Kinematic, so physics forces do not push the runner; it has to be moved by code.
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = runner.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 1f, 0);
        box.Size = new Vector3(0.9f, 2f, 0.9f);

        // The tower sits 0.4 ahead so that its cubes (placed 0.4 back) stand on the runner's line.
        var towerObj = new SceneObject("Tower", runner.Transform) { Tag = "Player" };
        towerObj.Transform.LocalPosition = new Vector3(0, 0, 0.4f);
        var towerBody = towerObj.AddComponent<Rigidbody>();
        towerBody.IsKinematic = true; towerBody.UseGravity = false;
        var volume = towerObj.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Together with the tower's own 0.4 this covers 0.5 to 1.0 ahead of the runner, starting
        // just past the base's front at 0.48. It spans heights 0.1 to 0.9, inside the lowest
        // cube's layer and clear of the road's surface.
        volume.Center = new Vector3(0, 0.5f, 0.35f);
        volume.Size = new Vector3(0.9f, 0.8f, 0.5f);
        var tower = towerObj.AddComponent<TowerBuilder>();

        var baseObj = new SceneObject("Base", towerObj.Transform);
        // Cancels the tower's 0.4, which brings the base back onto the runner's line.
        baseObj.Transform.LocalPosition = new Vector3(0, 0, -0.4f);
        var baseBody = baseObj.AddComponent<Rigidbody>();
        // Only vertical movement is left to physics, so the base can rise and sink with the cubes
        // under it but cannot slide or tip over.
        baseBody.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var baseBox = baseObj.AddComponent<BoxCollider>();
        baseBox.Center = new Vector3(0, 0.5f, 0);
        baseBox.Size = new Vector3(0.96f, 1f, 0.96f);
        var player = baseObj.AddComponent<Player>();
        baseObj.AddComponent<CrashDetector>();
        // This one renderer is handed to both Player and TowerBuilder below, so a material change
        // made through either shows on the same block. Art must supply at least one block
        // material.
        var block = Renderer("BaseBlock", baseObj.Transform, art.Cube, art.Blocks[0]);
        block.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        block.GetComponent<MeshRenderer>().CastsShadow = true;

        var stand = new SceneObject("CharacterStand", baseObj.Transform);
        // On the base's top, so the character, its collider and the trail ride one unit above the
        // base's origin.
        stand.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var holder = new SceneObject("CharactersParent", stand.Transform);
        var holderBody = holder.AddComponent<Rigidbody>();
        // Fully frozen, so physics neither moves nor turns the character relative to what carries
        // it.
        holderBody.Constraints = RigidbodyConstraints.FreezeAll;
        var holderBox = holder.AddComponent<BoxCollider>();
        holderBox.Center = new Vector3(0, 0.6f, 0);
        holderBox.Size = new Vector3(0.6f, 1.2f, 0.5f);
        Characters.Build(holder.Transform, art);
        var trail = new SceneObject("Trail", stand.Transform);
        trail.Transform.LocalPosition = new Vector3(0, 0.3f, -0.4f);

        var magnet = new SceneObject("MagnetVolume", baseObj.Transform);
        var magnetBody = magnet.AddComponent<Rigidbody>();
        magnetBody.IsKinematic = true; magnetBody.UseGravity = false;
        var pull = magnet.AddComponent<BoxCollider>();
        pull.IsTrigger = true;
        // Tall enough to reach the road from the top of any tower, from just behind the base to well ahead.
        pull.Center = new Vector3(0, -15f, 4f);
        // Relative to the base this covers heights -35 to 5, 0.25 behind to 8.25 ahead, and one
        // unit beyond each road edge. A base 35 up therefore still reaches the road.
        pull.Size = new Vector3(2 * RoadHalfWidth + 2f, 40f, 8.5f);
        magnet.AddComponent<MagnetToolManager>();
        // The pull volume starts switched off, and the tower receives the object below as
        // magnetTool.
        magnet.SetActive(false);

        // These references are filled in only after the components have been added, so code in
        // Player or TowerBuilder that uses them must not run before this point.
        player.CharactersParent = holder.Transform;
        player.BallRenderer = block.GetComponent<MeshRenderer>();
        player.trailTransform = trail.Transform;

        tower.blockRenderer = block.GetComponent<MeshRenderer>();
        tower.y_offset = 0.5f;
        tower.baseo = baseObj;
        tower.magnetTool = magnet;
        tower.charactereStand = stand.Transform;
        tower.towerBuildEffect = Effects.BuildEffect(art);
        // Beside the tower, not in it: the tower's children are its column.
        tower.cubeCollectSound = Source(runner.Transform, "CollectSound", sounds.Collect);
        tower.cubeDropSound = Source(runner.Transform, "DropSound", sounds.Drop);
        tower.speedUp = Source(runner.Transform, "SpeedSound", sounds.Whoosh);

        // Comes last because the camera is given both the runner and the character's holder, which
        // must exist by then.
        CameraRig.Build(runner.Transform, holder.Transform, art);
        return controller;
    }

    static AudioSource Source(Transform parent, string name, AudioClip clip) => UiKit.Sound(parent, name, clip);

}

