using Stackrun.Game.Content;
using Stackrun.Game.Runner;
using Stackrun.Game.UI;

namespace Stackrun.Game.Levels;

/// <summary>Builds a level scene from its level file plus everything that every level shares.</summary>
sealed class LevelSceneBuilder
{
    readonly Art art;
    readonly Sounds sounds;
    readonly SceneryBuilder scenery;
    readonly GameSession session;

    public LevelSceneBuilder(Art art, Sounds sounds, GameSession session)
    {
        this.art = art; this.sounds = sounds; this.session = session;
        scenery = new SceneryBuilder(art);
    }

    public void Build(LevelData level, GameContent.Templates templates)
    {
        // Every level starts its finish afresh: a step group named as the last one reached before still takes a cube.
        session.World.StepName = null;
        session.Play.LevelKey = SessionPlay.KeyOf(level);
        WorldBuilder.Light(level.Theme);
        var ground = RoadBuilder.Build(level, art, templates);
        scenery.Build(level, ground);
        RunnerRig.Build(level, art, sounds, session);
        var gm = InterfaceBuilder.Build(art, sounds, session);
        PauseCardBuilder.Build(art, sounds, gm);
        new SceneObject("ActivityWindow").AddComponent<Stackrun.Game.Runner.ActivityWindow>();
    }
}
