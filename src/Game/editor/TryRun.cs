using System.Numerics;
using Stackrun.Game.Levels;

namespace Stackrun.Game.Editor;

/// <summary>
/// A level played from the editor: the run starts at once, from the start or from the chosen spot; the
/// end panels work as ever (retry and next play it again); back or pause comes back to the editor where
/// it was. Nothing of the player's progress is touched: the editor's game keeps its progress in memory.
/// </summary>
sealed partial class TryRun : SessionComponent
{
    public LevelEditor Editor;
    bool started;

    protected override void Update()
    {
        var session = Session;
        var input = Input;
        if (input.ButtonDown(InputButtons.Cancel) || input.ButtonDown(InputButtons.Pause))
        {
            Scenes.Load(Editor.EditorScene);
            return;
        }
        if (started) return;
        var gm = session.Manager.Value;
        var runner = session.Runner.Value;
        if (gm == null || runner == null || !gm.IdleReadyForInput) return;
        started = true;
        if (Editor.TryStretch > 0 || Editor.TryAlong > 0f) PlaceRunner(runner);
        gm.gameStart();
    }

    protected override void LateUpdate()
    {
        // The stored level stays the first, so that retry and next both play this level again.
        var progress = Session.Progress;
        if (progress.Level != 1) progress.SetLevel(1);
    }

    /// <summary>Puts the runner on the chosen spot, facing along its stretch, with the turns behind it taken.</summary>
    void PlaceRunner(CharactereController runner)
    {
        var road = Editor.Road;
        int stretch = Math.Clamp(Editor.TryStretch, 0, road.Stretches.Count - 1);
        var (start, dir, _) = road.Stretches[stretch];
        runner.Transform.Position = road.At(stretch, Editor.TryAlong, 0f);
        runner.direction = dir;
        runner.Transform.Rotation = Rotation.LookRotation(dir, Vector3.UnitY);
        if (dir.Z != 0) { runner.minx = start.X - 1.95f; runner.maxx = start.X + 1.95f; }
        else
        {
            runner.minx = start.Z - 1.95f; runner.maxx = start.Z + 1.95f;
            runner.t = dir.X > 0 ? -1f : 1f;
        }
        // The turns on the way to the spot have been taken already.
        var turns = new List<SceneObject>();
        Runtime.FindAllWithTag(SceneTags.TurnLeft, turns);
        Runtime.FindAllWithTag(SceneTags.TurnRight, turns);
        foreach (var t in turns)
        {
            var p = t.Transform.Position;
            for (int i = 1; i <= stretch; i++)
            {
                var (s, d, _) = road.Stretches[i];
                var corner = s - d * WorldBuilder.RoadHalfWidth;
                if (MathF.Abs(p.X - corner.X) < 0.5f && MathF.Abs(p.Z - corner.Z) < 0.5f)
                {
                    var box = t.GetComponent<BoxCollider>();
                    if (box != null) box.Enabled = false;
                }
            }
        }
    }
}
