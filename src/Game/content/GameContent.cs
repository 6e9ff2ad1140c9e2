using Stackrun.Game.Platform;

namespace Stackrun.Game.Content;

/// <summary>Everything the scene builders share for one game: the art, the sounds, the checked levels.</summary>
sealed class GameContent
{
    public readonly Art Art = new();
    public readonly Sounds Sounds = new();
    public readonly List<LevelData> Levels;

    public GameContent(List<LevelData> levels, GameSession session)
    {
        Levels = levels;
        session.ClickClip = Sounds.Click;
    }

    /// <summary>The scene list: one scene per level file in order, then "MiniGame" and "Shop".</summary>
    public SceneList Scenes()
    {
        var list = new SceneList();
        var builder = new LevelSceneBuilder(Art, Sounds);
        for (int i = 0; i < Levels.Count; i++)
        {
            var level = Levels[i];
            list.Add(level.Name, _ => builder.Build(level));
        }
        var miniGame = new MiniGameSceneBuilder(Art, Sounds);
        list.Add(GameConstants.SceneNames.MiniGame, _ => miniGame.Build());
        list.Add("Shop", _ => ShopSceneBuilder.Build(Art, Sounds));
        return list;
    }
}
