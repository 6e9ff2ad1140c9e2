namespace Stackrun.Engine.Storage;

/// <summary>
/// Opening the files of the data folder as anyone may have left them. Devices and pipes report no length,
/// so a file of length 0 is never opened: a pipe in a file's place cannot hold the game, and /dev/zero
/// cannot fill its memory.
/// </summary>
public static class DataFile
{
    /// <summary>
    /// The bytes of a file the game keeps, read only within <paramref name="maxBytes"/>: empty when there is
    /// no file or it reports no length, null when it is larger than the game ever writes it.
    /// </summary>
    public static byte[] Read(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0) return Array.Empty<byte>();
        if (info.Length > maxBytes) return null;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        var bytes = new byte[info.Length];
        int got = 0;
        while (got < bytes.Length) { int n = fs.Read(bytes, got, bytes.Length - got); if (n <= 0) break; got += n; }
        return got == bytes.Length ? bytes : bytes[..got];
    }

    /// <summary>
    /// A file to add lines to. One that reports no length holds nothing to keep, and may be a pipe or a
    /// device: it is replaced by a new, empty file instead of being opened.
    /// </summary>
    public static FileStream OpenToAppend(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length == 0) File.Delete(path);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 4096);
    }
}
