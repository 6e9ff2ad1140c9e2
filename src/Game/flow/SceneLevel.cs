
/// <summary>
/// The stored level number and the scene it is played in: levels follow the scene list until the level
/// scenes run out, then each further level draws a level scene at random.
/// </summary>
public static class SceneLevel
{
    /// <summary>Build index of the level scene chosen last; -1 until the first choice of the process.</summary>
    public static int CurrentScene { get; set; } = -1;

    public static Random random = new Random();

    static PreferenceStore Store => Runtime.Current.Store;

    /// <summary>The stored level; one below 1 (from a damaged store) is shown and played as level 1.</summary>
    public static int CurrentLevel
    {
        get => Math.Max(1, Store.GetInt(StoreKeys.CurrentLevel, 1));
        set => Store.SetInt(StoreKeys.CurrentLevel, value);
    }

    public static void IncrementLevel() { int level = CurrentLevel; if (level < int.MaxValue) CurrentLevel = level + 1; }

    /// <summary>Chooses the scene of the stored level, remembers it and returns it.</summary>
    public static int GetNextScene
    {
        get
        {
            int count = Runtime.Current.Scenes.Count;
            CurrentScene = CurrentLevel - 1;
            if (CurrentScene >= count - 2) CurrentScene = random.Next(0, count - 2);
            return CurrentScene;
        }
    }

    /// <summary>Back to the state of a fresh process (a new runtime starts the game again).</summary>
    internal static void ResetForNewGame()
    {
        CurrentScene = -1;
        random = new Random();
    }
}
