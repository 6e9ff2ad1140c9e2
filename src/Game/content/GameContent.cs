using Stackrun.Game.Platform;

namespace Stackrun.Game.Content;

/// <summary>Everything the scene builders share for one game: the art, the sounds, the checked levels.</summary>
sealed class GameContent
{
    public readonly Art Art = new();
    public readonly Sounds Sounds = new();
    public readonly List<LevelData> Levels;
    readonly GameSession session;

    public GameContent(List<LevelData> levels, GameSession session)
    {
        Levels = levels;
        this.session = session;
        session.ClickClip = Sounds.Click;
    }

    // The pad's panel buttons work in every scene, from whichever one opens first.
    void Shortcuts() => UI.GamepadShortcuts.Ensure(session);

    /// <summary>The scene list: one scene per level file in order, then "MiniGame" and "Shop".</summary>
    public SceneList Scenes()
    {
        var list = new SceneList();
        var builder = new LevelSceneBuilder(Art, Sounds);
        for (int i = 0; i < Levels.Count; i++)
        {
            var level = Levels[i];
            list.Add(level.Name, _ => { Shortcuts(); builder.Build(level); });
        }
        list.Add(GameConstants.SceneNames.MiniGame, _ => { Shortcuts(); PlaceholderScenes.MiniGame(Art, Sounds); });
        list.Add("Shop", _ => { Shortcuts(); PlaceholderScenes.Shop(Art, Sounds); });
        return list;
    }
}
