using Stackrun.Game;

namespace Stackrun.Tests.Game.World;

/// <summary>One small level built from a road stretch, started and with the run begun; nobody steers.</summary>
sealed class WorldFixture : GameFixture
{
    public WorldFixture(string stretch, Action<PreferenceStore> seed = null, bool play = true, float speed = 12f)
        : base(seed: seed, levels: $$"""{ "name": "T", "speed": {{speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "segments": [ {{stretch}} ] }""")
    {
        Assert.Equal("", Errors.ToString());
        if (play) TapPlay();
    }

    public TowerBuilder Tower => TowerBuilder.instance;
    public Player Body => Player.Instances;
    public float Z => Runner.Transform.Position.Z;

    /// <summary>Steps until the runner has passed <paramref name="z"/>, or the run has stopped.</summary>
    public void RunTo(float z)
    {
        Assert.True(Driver.StepUntil(() => Z >= z || CharactereController.state == CharactereController.gameState.stop, 60 * 60), $"reached {z}");
        Driver.Step(2);
    }

    public bool Won => Manager.WinPanelView.SceneObject.ActiveSelf;
    public bool LostPanel => Manager.LoosePanelView.SceneObject.ActiveSelf;

    /// <summary>Steps until a panel shows; true for the win panel.</summary>
    public bool Finish()
    {
        Assert.True(Driver.StepUntil(() => Won || LostPanel, 60 * 60), "a panel shows");
        return Won;
    }

    public int PopUps()
    {
        int n = 0;
        var t = Manager.Transform;
        // Pop-ups at rest in their pool wait hidden under the manager.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var o = t.GetChild(i).SceneObject;
            if (o.ActiveSelf && o.GetComponent<tivrol.UI.ScorePopup>() != null) n++;
        }
        return n;
    }
}
