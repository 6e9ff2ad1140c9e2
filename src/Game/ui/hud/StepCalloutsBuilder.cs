using Stackrun.Game.Content;
using Stackrun.Game.Tower;
using System.Numerics;

namespace Stackrun.Game.UI;

/// <summary>Builds the finish steps' call-outs: a few big labels taken in turn, their notes and the top step's sparks.</summary>
static class StepCalloutsBuilder
{
    const int Labels = 4;

    public static StepCallouts Build(Transform canvas, Art art, Sounds sounds, GameSession session)
    {
        var root = UiKit.Stretch("StepCallouts", canvas);
        var labels = new Label[Labels];
        for (int i = 0; i < Labels; i++)
            labels[i] = UiKit.Label("Callout", root.Transform, "", 120, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 160), outline: true);
        var sparks = SceneObject.Instantiate(Effects.CoinCollectEffect(art));
        sparks.Name = "TopStepSparks";
        sparks.Transform.LocalScale = new Vector3(3.5f);
        var burst = sparks.GetComponent<BurstEffect>();
        burst.ownerRemoves = true; // played again on every top step, never taken away
        burst.duration = 0.9f;
        burst.Prepare();
        sparks.SetActive(false);

        var c = root.SceneObject.AddComponent<StepCallouts>();
        c.labels = labels;
        c.stepClips = sounds.Steps;
        c.note = UiKit.Sound(root.Transform, "StepNote", sounds.Steps[0]);
        c.topSound = UiKit.Sound(root.Transform, "TopStepSound", sounds.TopStep);
        c.celebration = sparks;
        session.World.Callouts = c;
        return c;
    }
}
