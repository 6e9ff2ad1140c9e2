using Stackrun.Game.Levels;

namespace Stackrun.Game.Editor;

/// <summary>
/// The level being made and its file: every change is checked by the level reader and saved at once,
/// and kept for undo and redo as the text it saved. A file changed by another program is read again;
/// one the reader refuses leaves the last good level in place with the reader's sentence.
/// </summary>
sealed class LevelDraft
{
    public const int MaxUndo = 200;

    public readonly string Path;
    /// <summary>How the file is named in sentences.</summary>
    public readonly string Shown;
    public LevelData Level { get; private set; }
    /// <summary>The text of <see cref="Level"/>, as saved (or as read, when another program wrote it).</summary>
    public string Text { get; private set; }
    /// <summary>The reader's sentence for the file on disk when it was refused; null while the file is good.</summary>
    public string Fault { get; private set; }
    /// <summary>Why the last save failed; null once a save works.</summary>
    public string SaveProblem { get; private set; }
    /// <summary>Bumped whenever <see cref="Level"/> is another one.</summary>
    public int Version { get; private set; }

    readonly List<string> undo = new(), redo = new();
    DateTime seenWrite;
    long seenLength = -1;

    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    LevelDraft(string path, string shown) { Path = path; Shown = shown; }

    /// <summary>
    /// Opens the file, or starts a new level when there is none (saved at once, so the file exists). A file
    /// that is there but refused is not overwritten: the draft shows a new level under the fault until the
    /// file is mended.
    /// </summary>
    public static LevelDraft Open(string path, string shown)
    {
        var draft = new LevelDraft(path, shown);
        if (!File.Exists(path))
        {
            draft.Set(NewLevel(System.IO.Path.GetFileNameWithoutExtension(path)));
            draft.Save();
            return draft;
        }
        draft.Set(NewLevel(System.IO.Path.GetFileNameWithoutExtension(path)));
        draft.Reload();
        return draft;
    }

    /// <summary>A short straight road with a finish, to start from.</summary>
    public static LevelData NewLevel(string name)
    {
        var level = new LevelData { Name = string.IsNullOrWhiteSpace(name) ? "My level" : name, Speed = CharactereController.BaseSpeed };
        level.Segments.Add(new RoadSegment { Length = 120 });
        return level;
    }

    void Set(LevelData level)
    {
        Level = level;
        Text = LevelWriter.Write(level);
        Version++;
    }

    /// <summary>
    /// Makes a change on a copy of the level; the reader checks the result, and a refused one changes
    /// nothing and comes back as the sentence to show. A good one is saved and can be undone.
    /// </summary>
    public string Change(Action<LevelData> change)
    {
        if (Fault != null) return HeldByFault;
        var copy = LevelFile.Parse(Shown, Text);
        change(copy);
        string text = LevelWriter.Write(copy);
        if (text == Text) return null;
        LevelData checkedLevel;
        try { checkedLevel = LevelFile.Parse(Shown, text); }
        catch (LevelFileException e) { return e.Message; }
        Push(undo, Text);
        redo.Clear();
        Level = checkedLevel; Text = text; Version++;
        Fault = null;
        Save();
        return null;
    }

    /// <summary>
    /// While the file on disk has a fault nothing here writes over it: what was typed there is kept until
    /// it is mended.
    /// </summary>
    public const string HeldByFault = "The file has a fault: mend it in your text editor first; nothing is saved over it until then.";

    public string Undo() => Step(undo, redo);
    public string Redo() => Step(redo, undo);

    string Step(List<string> from, List<string> to)
    {
        if (Fault != null) return HeldByFault;
        if (from.Count == 0) return null;
        string text = from[^1];
        from.RemoveAt(from.Count - 1);
        Push(to, Text);
        Level = LevelFile.Parse(Shown, text); Text = text; Version++;
        Save();
        return null;
    }

    static void Push(List<string> stack, string text)
    {
        if (stack.Count == MaxUndo) stack.RemoveAt(0);
        stack.Add(text);
    }

    /// <summary>Writes the level's text; a failure is kept as a sentence and the next change tries again.</summary>
    public void Save()
    {
        try
        {
            Stackrun.Engine.Storage.WholeFile.WriteText(Path, Text);
            SaveProblem = null;
            Remember();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            SaveProblem = $"The level cannot be saved to {Shown} ({e.Message.TrimEnd('.')}); it is kept here and saved with the next change.";
        }
    }

    void Remember()
    {
        try
        {
            var info = new FileInfo(Path);
            seenWrite = info.Exists ? info.LastWriteTimeUtc : default;
            seenLength = info.Exists ? info.Length : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>True when the file on disk changed since it was last read or written here.</summary>
    public bool FileChanged()
    {
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists) return false;
            return info.LastWriteTimeUtc != seenWrite || info.Length != seenLength;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Reads the file again. A good one becomes the level (the one before it can be undone); a refused
    /// one keeps the level as it was and sets <see cref="Fault"/>. True when the level changed.
    /// </summary>
    public bool Reload()
    {
        Remember();
        LevelData level;
        string text;
        try { level = LevelFileOnDisk.Read(Path, Shown, out text); }
        catch (LevelFileException e)
        {
            Fault = e.Message;
            return false;
        }
        Fault = null;
        string written = LevelWriter.Write(level);
        if (written == Text) return false;
        if (Version > 1 || undo.Count > 0) { Push(undo, Text); redo.Clear(); }
        Level = level; Text = written; Version++;
        return true;
    }
}
