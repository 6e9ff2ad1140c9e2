using Stackrun.Game.UI;

namespace Stackrun.Game.Levels;

/// <summary>
/// The player's own levels: the level files in the data folder's "levels" folder, read by the same strict
/// reader as the shipped ones, offered on the levels screen as a group of their own. A file with a fault
/// is listed greyed with the reader's sentence. Played from there, a level never moves the stored level.
/// </summary>
static class MadeHereLevels
{
    public const string FolderName = "levels";
    public const string Title = "MADE HERE";
    /// <summary>The most files shown: a folder of thousands is not read at every level's start.</summary>
    public const int MaxFiles = 30;
    const int MaxCaption = 14;

    public static string FolderOf(Runtime runtime) =>
        runtime.DataDirUsable ? Path.Combine(runtime.DataDir, FolderName) : null;

    public static LevelGroup Group(GameSession session)
    {
        var group = new LevelGroup { Title = Title };
        string folder = FolderOf(session.Runtime);
        if (folder == null || !Directory.Exists(folder)) return group;
        var files = new List<string>();
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*.json"))
            {
                files.Add(f);
                if (files.Count > 4 * MaxFiles) break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            session.Runtime.Log.Info($"The folder of levels made here, {folder}, cannot be read ({e.Message.TrimEnd('.')}).");
            return group;
        }
        files.Sort(StringComparer.Ordinal);
        if (files.Count > MaxFiles) files.RemoveRange(MaxFiles, files.Count - MaxFiles);
        foreach (var path in files)
        {
            string name = Path.GetFileName(path);
            var (level, fault) = Read(path, name);
            string stem = Path.GetFileNameWithoutExtension(path);
            string caption = stem.Length > MaxCaption ? stem[..MaxCaption] : stem;
            // Wide buttons: a caption of three letters or fewer would make a round one, meant for numbers.
            if (caption.Length <= 3) caption = caption.PadRight(4);
            var entry = LevelChoices.Own(level ?? LevelCatalog.Fallback(), caption, FolderName + "/" + name);
            entry.Badge = "MINE";
            entry.Fault = fault;
            group.Entries.Add(entry);
        }
        return group;
    }

    static (LevelData, string) Read(string path, string name)
    {
        try
        {
            var level = LevelFileOnDisk.Read(path, name, out _);
            level.File = FolderName + "/" + name;
            return (level, null);
        }
        catch (LevelFileException e) { return (null, e.Message); }
    }
}
