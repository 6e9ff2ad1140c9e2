namespace Stackrun.Engine.Storage;

/// <summary>
/// The steps of a durable write, one call each. The game uses the real ones; a test hands in its own to
/// see them in order, or to fail one.
/// </summary>
internal class DiskSteps
{
    public static readonly DiskSteps Real = new();

    /// <summary>A new file only: whatever was left at the name is taken away first, so a pipe left there cannot hold the write.</summary>
    public virtual FileStream Create(string path)
    {
        if (File.Exists(path)) File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
    }

    public virtual void Write(FileStream file, ReadOnlySpan<byte> bytes) => file.Write(bytes);

    /// <summary>Past the system's cache: without it a power cut can leave the renamed file empty.</summary>
    public virtual void FlushToDisk(FileStream file) => file.Flush(true);

    public virtual void Rename(string from, string to) => File.Move(from, to, true);

    /// <summary>The rename is durable only once its folder is.</summary>
    public virtual void SyncFolder(string folder) => DirectorySync.Sync(folder);

    public virtual void Delete(string path) => File.Delete(path);
}
