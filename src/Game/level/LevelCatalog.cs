using System.Reflection;

namespace Stackrun.Game.Levels;

/// <summary>The level files shipped inside the game, read and checked once at start.</summary>
static class LevelCatalog
{
    const string Prefix = "levels/";

    /// <summary>
    /// Every level in file-name order. A refused file is said in one clear line in the log and on the error
    /// output, and a plain straight road keeps its place, so every stored level number still names the same
    /// level; if no file is playable, one plain road keeps the game going.
    /// </summary>
    public static List<LevelData> Load(Log log, TextWriter errors)
    {
        var asm = typeof(LevelCatalog).Assembly;
        var names = new List<string>();
        foreach (var n in asm.GetManifestResourceNames())
            if (n.StartsWith(Prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)) names.Add(n);
        names.Sort(StringComparer.Ordinal);

        var files = new List<(string file, string text)>();
        foreach (var name in names) files.Add(("level/" + name, Read(asm, name)));
        return FromFiles(files, log, errors);
    }

    /// <summary>
    /// Each shipped level file's name with a short hash of its bytes, in play order: a replay names what it
    /// was made with, so a level changed since then is caught before it plays differently.
    /// </summary>
    public static List<(string file, string hash)> Fingerprints()
    {
        var asm = typeof(LevelCatalog).Assembly;
        var names = new List<string>();
        foreach (var n in asm.GetManifestResourceNames())
            if (n.StartsWith(Prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)) names.Add(n);
        names.Sort(StringComparer.Ordinal);
        var list = new List<(string, string)>(names.Count);
        foreach (var name in names)
        {
            using var s = asm.GetManifestResourceStream(name);
            var hash = System.Security.Cryptography.SHA256.HashData(s);
            list.Add(("level/" + name, Convert.ToHexStringLower(hash, 0, 8)));
        }
        return list;
    }

    internal static List<LevelData> FromFiles(List<(string file, string text)> files, Log log, TextWriter errors)
    {
        var levels = new List<LevelData>();
        int good = 0;
        foreach (var (file, text) in files)
        {
            try
            {
                levels.Add(LevelFile.Parse(file, text));
                good++;
            }
            catch (LevelFileException e)
            {
                Say(log, errors, e.Message);
                var standIn = Fallback();
                standIn.File = file;
                levels.Add(standIn);
            }
        }
        if (good == 0)
        {
            levels.Clear();
            const string note = "No playable level file was found; a plain straight road stands in.";
            Say(log, errors, note);
            levels.Add(Fallback());
        }
        return levels;
    }

    // Once on the console: the log echoes its errors there, so it keeps to its file when the caller prints.
    static void Say(Log log, TextWriter errors, string sentence)
    {
        if (errors == null) { log.Error(sentence); return; }
        log.ErrorToFile(sentence);
        errors.WriteLine(sentence);
    }

    static string Read(Assembly asm, string name)
    {
        using var s = asm.GetManifestResourceStream(name);
        using var reader = new StreamReader(s);
        return reader.ReadToEnd();
    }

    public static LevelData Fallback()
    {
        var level = new LevelData { File = "(built in)", Name = "Straight road", Speed = CharactereController.BaseSpeed };
        var seg = new RoadSegment { Length = 200 };
        seg.Coins.Add(new CoinRow { At = 20, Count = 10, Gap = 3 });
        level.Segments.Add(seg);
        return level;
    }
}
