namespace Stackrun.Engine.Storage;

/// <summary>
/// The one way the game keeps a file: the bytes go to a temporary file beside it, synced to disk, renamed
/// over the old one, and the folder synced after it, so a crash, a power cut or a full disk leaves the old
/// file or the new one, never a part of it. A failed write takes its temporary file away too.
/// </summary>
public static class WholeFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, DiskSteps.Real);

    public static void WriteText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    internal static void Write(string path, ReadOnlySpan<byte> bytes, DiskSteps steps)
    {
        string tmp = path + ".tmp";
        try
        {
            using (var file = steps.Create(tmp))
            {
                steps.Write(file, bytes);
                steps.FlushToDisk(file);
            }
            steps.Rename(tmp, path);
        }
        catch
        {
            try { if (File.Exists(tmp)) steps.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        steps.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
    }
}
