using Stackrun.Game.Content;
using System.Numerics;
using static Stackrun.Game.Levels.WorldBuilder;

namespace Stackrun.Game.Levels;

/// <summary>The finish at the end of the road: the numbered steps, the back wall and the stop behind them.</summary>
static class FinishBuilder
{
    public const float StepDepth = 3f;

    /// <summary>
    /// The level's steps (by default ten, grouped "x1".."x10"), the k-th k units high: each riser takes one
    /// cube and the character's body wins on the step it comes to, with the number of that step's group.
    /// A tall back wall on the last ends any taller tower there, and a stop post behind it ends the run
    /// whatever happens.
    /// </summary>
    public static void Build(Transform ground, Vector3 end, Vector3 dir, Art art, IReadOnlyList<string> groups)
    {
        var facing = Facing(dir);
        int stepCount = groups.Count;
        float area = stepCount * StepDepth + 4f;
        var finishArea = Slab("FinishArea", ground, end + dir * (area / 2f), dir, area, art, art.Finish);
        var surface = finishArea.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>();
        surface.Mesh = Art.TiledCube(surface.Transform.LocalScale, 2f, "finish"); // one check per unit
        var first = new SceneObject("FirstStep") { Tag = SceneTags.FirstStep };
        for (int k = 1; k <= stepCount; k++)
        {
            var group = new SceneObject(groups[k - 1], ground);
            StepMultiplier.TryParse(groups[k - 1], out int multiplier); // the level file checked the name
            var stepMultiplier = group.AddComponent<StepMultiplier>();
            stepMultiplier.Multiplier = multiplier;
            stepMultiplier.Top = k == stepCount;
            group.Transform.Position = end + dir * ((k - 0.5f) * StepDepth);
            group.Transform.Rotation = facing;
            var step = new SceneObject("Step", group.Transform) { Tag = SceneTags.Finish };
            step.Transform.LocalPosition = Vector3.Zero;
            var box = step.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, k / 2f, 0);
            box.Size = new Vector3(2 * RoadHalfWidth + 1f, k, StepDepth);
            var model = Still("StepModel", step.Transform, art.Cube, k == stepCount ? art.StepTop : k % 2 == 1 ? art.StepA : art.StepB);
            model.Transform.LocalPosition = new Vector3(0, k / 2f, 0);
            model.Transform.LocalScale = new Vector3(2 * RoadHalfWidth + 1f, k, StepDepth);
            StepNumber(step.Transform, multiplier, k);
            // The camera rises as the body passes over each riser.
            var xn = Marker(group.Transform, SceneTags.Xn, group.Transform.Position - dir * (StepDepth / 2f), facing, k);
            if (k == 1) first.Transform.SetParent(group.Transform, false);
            if (k == stepCount)
            {
                var back = new SceneObject("BackWall", group.Transform) { Tag = SceneTags.Finish };
                back.Transform.LocalPosition = new Vector3(0, k, StepDepth / 2f - 0.3f);
                var bb = back.AddComponent<BoxCollider>();
                bb.Center = new Vector3(0, MarkerHeight / 2f, 0);
                bb.Size = new Vector3(2 * RoadHalfWidth + 1f, MarkerHeight, 0.6f);
            }
        }
        var stop = new SceneObject("EndStop", ground) { Tag = SceneTags.Up };
        stop.Transform.Position = end + dir * (stepCount * StepDepth + 1.5f);
        stop.Transform.Rotation = facing;
        var sb = stop.AddComponent<BoxCollider>();
        sb.Center = new Vector3(0, MarkerHeight / 2f, 0);
        sb.Size = new Vector3(2 * RoadHalfWidth + 1f, MarkerHeight, 1f);
    }

    /// <summary>
    /// The step's multiplier, big on the part of its riser that shows above the step before, facing the
    /// runner: the number the body wins with.
    /// </summary>
    static void StepNumber(Transform step, int multiplier, int k)
    {
        if (multiplier <= 0) return;
        var o = new SceneObject("StepNumber", step);
        o.Transform.LocalPosition = new Vector3(0, k - 0.5f, -StepDepth / 2f - 0.02f);
        var text = o.AddComponent<FaceText>();
        text.Text = "\u00D7" + multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.Height = 1.05f;
        // Dark on the light steps: white would vanish on the white ones.
        text.Color = Art.Ink;
    }
}
