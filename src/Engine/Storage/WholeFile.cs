namespace Stackrun.Engine.Storage;

/// <summary>
/// Writes a small file through a temporary one beside it and a rename, so a crash or a full disk leaves
/// the old file or the new one, never a part of it; a failed write takes its temporary file away too.
/// </summary>
public static class WholeFile
{
    public static void Write(string path, byte[] bytes)
    {
        string tmp = path + ".tmp";
        try
        {
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));
}
