using Stackrun.Engine;

namespace Stackrun.Game;

/// <summary>The game's scene list; filled in by the level builder.</summary>
public static class GameContent
{
    public static SceneList BuildSceneList() => new SceneList().Add("Empty", _ => { });
}
