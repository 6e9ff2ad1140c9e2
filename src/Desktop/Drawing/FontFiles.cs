using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
namespace Stackrun.Desktop.Drawing;

/// <summary>
/// The interface's own font, shipped in the <c>fonts</c> folder beside the game (inside an app bundle,
/// also looked for in its Resources), so that every system draws the same letters without asking for
/// system fonts.
/// </summary>
public static class FontFiles
{
    public const string Folder = "fonts";
    public const string Bold = "Fredoka-Bold.ttf";
    public const string Regular = "Fredoka-Medium.ttf";

    // A real font file is tens of kilobytes; far more is not ours and is not read.
    const long MaxBytes = 8 << 20;

    /// <summary>Where the font folder is looked for: beside the executable, then a bundle's Resources.</summary>
    public static IEnumerable<string> Places(string baseDir)
    {
        yield return Path.Combine(baseDir, Folder);
        yield return Path.GetFullPath(Path.Combine(baseDir, "..", "Resources", Folder));
    }

    /// <summary>
    /// The bytes of the named font file from the first place that has it, or null with the reason
    /// (missing, unreadable, empty or not a TrueType/OpenType file).
    /// </summary>
    public static byte[] Read(string baseDir, string name, out string path, out string error)
    {
        path = null;
        error = null;
        foreach (var dir in Places(baseDir))
        {
            var candidate = Path.Combine(dir, name);
            if (!File.Exists(candidate)) continue;
            path = candidate;
            try
            {
                var info = new FileInfo(candidate);
                if (info.Length > MaxBytes) { error = $"{candidate} is too large to be a font"; return null; }
                var bytes = File.ReadAllBytes(candidate);
                if (!LooksLikeFont(bytes)) { error = $"{candidate} is not a TrueType or OpenType font"; return null; }
                return bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"{candidate} cannot be read ({e.Message})";
                return null;
            }
        }
        error = $"{name} is not in {string.Join(" or ", Places(baseDir))}";
        return null;
    }

    /// <summary>
    /// Whether the bytes hold a whole TrueType/OpenType file: its sfnt tag, a table directory that fits,
    /// every table inside the file and the tables a font cannot do without. The font reader trusts its
    /// input, so a file cut short (a broken download or unpacking) is refused here instead.
    /// </summary>
    public static bool LooksLikeFont(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12) return false;
        uint tag = BigEndian(bytes, 0);
        if (tag != 0x00010000 && tag != 0x74727565 /* true */ && tag != 0x4F54544F /* OTTO */) return false;
        int tables = (bytes[4] << 8) | bytes[5];
        if (tables == 0 || 12 + 16L * tables > bytes.Length) return false;
        int found = 0;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            long offset = BigEndian(bytes, record + 8), length = BigEndian(bytes, record + 12);
            if (offset + length > bytes.Length) return false;
            int k = Array.IndexOf(Required, BigEndian(bytes, record));
            if (k >= 0) found |= 1 << k;
        }
        return found == (1 << Required.Length) - 1;
    }

    // cmap, head, hhea, hmtx, maxp: what a glyph needs to be found, sized and advanced.
    static readonly uint[] Required = { 0x636D6170, 0x68656164, 0x68686561, 0x686D7478, 0x6D617870 };

    static uint BigEndian(ReadOnlySpan<byte> b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
}
