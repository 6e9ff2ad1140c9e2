using Stackrun.Game;

/// <summary>
/// The stored level number and the scene it is played in: levels follow the scene list until the level
/// scenes run out, then each further level draws a level scene at random.
/// </summary>
public static class SceneLevel
{
    /// <summary>Build index of the level scene chosen last; -1 until the first choice of the process.</summary>
    public static int CurrentScene
    {
        get => GameSession.Current.CurrentScene;
        set => GameSession.Current.CurrentScene = value;
    }

    /// <summary>The game session's one random source.</summary>
    public static Rand random => GameSession.Current.Random;

    static PlayerProgress Progress => GameSession.Current.Progress;

    /// <summary>The stored level; one below 1 (from a damaged store) is shown and played as level 1.</summary>
    public static int CurrentLevel
    {
        get => Progress.Level;
        set => Progress.SetLevel(value);
    }

    public static void IncrementLevel() => Progress.AdvanceLevel();

    /// <summary>The door onto <see cref="DrawAndStoreNextScene"/>: reading it draws and remembers a scene.</summary>
    public static int GetNextScene => DrawAndStoreNextScene(GameSession.Current);

    /// <summary>
    /// Chooses the scene of the stored level (past the level scenes, one drawn at random), remembers it as
    /// the session's current scene and returns it.
    /// </summary>
    public static int DrawAndStoreNextScene(GameSession session)
    {
        // Back in the sequence: a level chosen on the levels screen is over.
        session.Play.Chosen = null;
        int count = session.Runtime.Scenes.Count;
        int scene = session.Progress.Level - 1;
        if (scene >= count - 2) scene = session.Random.Range(0, count - 2);
        session.CurrentScene = scene;
        return scene;
    }
}
