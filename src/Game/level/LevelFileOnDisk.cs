using System.Text;

namespace Stackrun.Game.Levels;

/// <summary>A level file read from disk (one being made, or one a player was sent), checked as it is read.</summary>
static class LevelFileOnDisk
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The level in <paramref name="path"/>, named <paramref name="shown"/> in every sentence; the text read
    /// comes back too, so that what was checked is what is kept. A fault throws <see cref="LevelFileException"/>.
    /// </summary>
    public static LevelData Read(string path, string shown, out string text)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null && File.ResolveLinkTarget(path, returnFinalTarget: true) is FileInfo target) info = target;
            if (Directory.Exists(info.FullName)) throw new LevelFileException(shown, "it is a folder, not a file");
            if (!info.Exists) throw new LevelFileException(shown, "there is no such file");
            // Devices and pipes report no length: they are never opened, so they cannot hang the reading.
            if (info.Length == 0) throw new LevelFileException(shown, "the file is empty");
            using var fs = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            // The bounds first, streaming: an outsized file is refused before it is held in memory.
            LevelBounds.Check(shown, fs);
            fs.Position = 0;
            using var reader = new StreamReader(fs, StrictUtf8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (DecoderFallbackException)
        {
            throw new LevelFileException(shown, "the file is not text in UTF-8");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(shown, $"it cannot be read ({e.Message.TrimEnd('.')})");
        }
        return LevelFile.Parse(shown, text);
    }
}
