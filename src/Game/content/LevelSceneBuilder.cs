using Stackrun.Engine;

namespace Stackrun.Game.Content;

/// <summary>Builds a level scene from its level file plus everything that every level shares.</summary>
sealed class LevelSceneBuilder
{
    readonly Art art;
    readonly Sounds sounds;

    public LevelSceneBuilder(Art art, Sounds sounds) { this.art = art; this.sounds = sounds; }

    public void Build(LevelData level)
    {
        WorldBuilder.Light();
        WorldBuilder.Road(level, art);
        WorldBuilder.Runner(level, art);
        InterfaceBuilder.Build(art, sounds);
    }
}
