using Stackrun.Game.Content;
using Stackrun.Game.Levels;
using System.Numerics;

namespace Stackrun.Game.Runner;

/// <summary>
/// The main camera on the runner: a pivot half its height up, so that the follow camera's resting height
/// is the height it was given, and the camera behind and above, looking down at the character.
/// </summary>
static class CameraRig
{
    /// <summary>Resting pose behind the runner: height and distance back, and how far it looks down.</summary>
    const float Height = 8.4f, Back = 10.5f, Pitch = 25f;

    public static CamController Build(Transform runner, Transform target, Art art, Theme theme)
    {
        // The follow camera's goal is a local height of h = (rise of the target) / RiseDivisor and a local z
        // that far back. Under a pivot scaled by the same figure, a unit the character climbs moves the camera
        // a whole unit up and back, so a tall tower stays in view; at rest it stands where it is given here.
        const float scale = CamController.RiseDivisor;
        float c = Height / scale;
        var pivot = new SceneObject("CameraPivot", runner);
        pivot.Transform.LocalScale = new Vector3(scale);
        var cam = new SceneObject("Main Camera", pivot.Transform) { Tag = Camera.MainTag };
        cam.Transform.LocalPosition = new Vector3(0, c, -Back / scale + c);
        cam.Transform.LocalRotation = Rotation.LookRotation(new Vector3(0, -MathF.Sin(Pitch * Mathf.Deg2Rad), MathF.Cos(Pitch * Mathf.Deg2Rad)));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 64f;
        // The ground: the backdrop below the horizon, so it needs no mesh and hides what sinks under it.
        camera.GroundHeight = SceneryBuilder.FloorY;
        camera.GroundColor = theme.Ground;
        camera.SkyTop = theme.SkyTop;
        camera.SkyBottom = theme.SkyBottom;
        camera.FogColor = theme.Fog;
        var fit = cam.AddComponent<CameraFit>();

        var follow = cam.AddComponent<CamController>();
        follow.target = target;
        follow.inputSmooth = 0.1f;
        follow.speedEffect = SpeedEffect(cam.Transform);

        var framing = cam.AddComponent<TowerFraming>();
        framing.follow = follow;
        framing.fit = fit;
        framing.pivot = pivot.Transform;
        framing.restLocalHeight = c;
        framing.pivotScale = scale;
        // At rest the portrait view is the one given here: the character where this pitch puts it.
        var middle = target.Position - runner.Position + Vector3.UnitY * framing.characterMiddle;
        framing.portraitHeightOnScreen = HeightOnScreen(Height - middle.Y, Back + middle.Z, Pitch, camera.FieldOfView);
        return follow;
    }

    /// <summary>Where a point that far below and ahead of a camera tilted down by <paramref name="pitch"/> degrees shows, from -1 (bottom) to 1 (top).</summary>
    static float HeightOnScreen(float below, float ahead, float pitch, float fieldOfView)
    {
        float off = pitch * Mathf.Deg2Rad - MathF.Atan2(below, ahead);
        return MathF.Tan(off) / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
    }

    static readonly Material Streak = new("SpeedStreak", new Color(1f, 1f, 1f, 0.55f)) { Emission = 1f, Transparent = true };

    /// <summary>Streaks around the edges of the view, hidden until a speed-up pad shows them.</summary>
    static SceneObject SpeedEffect(Transform cam)
    {
        var fx = new SceneObject("SpeedEffect", cam);
        fx.AddComponent<SpeedLines>();
        var mesh = Mesh.Cube("streak");
        var random = new Random(7);
        const int count = 18;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count + (float)random.NextDouble() * 0.3f;
            float r = 2.6f + (float)random.NextDouble() * 2.2f;
            var s = WorldBuilder.Renderer("Streak", fx.Transform, mesh, Streak);
            s.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r * 0.8f, MathF.Sin(a) * r, 1.5f + (float)random.NextDouble() * 24f);
            s.Transform.LocalScale = new Vector3(0.035f, 0.035f, 2.2f + (float)random.NextDouble() * 1.5f);
        }
        fx.SetActive(false);
        return fx;
    }
}
