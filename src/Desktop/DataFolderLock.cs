using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
namespace Stackrun.Desktop;

/// <summary>
/// One game per data folder: an exclusive lock on a file in the folder, held for the life of the process
/// and let go by the system when the process ends, however it ends. Two copies on one folder would each
/// write their own progress over the other's.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "stackrun.lock";

    readonly FileStream stream;

    DataFolderLock(FileStream stream) { this.stream = stream; }

    /// <summary>
    /// Takes the folder's lock. Null with <paramref name="heldElsewhere"/> set when another process holds
    /// it; null without it when the folder cannot hold a lock file (the game then plays on: the store says
    /// for itself whether it can keep progress).
    /// </summary>
    public static DataFolderLock Take(string dataDir, out bool heldElsewhere) => Take(dataDir, out heldElsewhere, out _);

    /// <summary>
    /// As above; <paramref name="cannotLock"/> says why when the lock file is there but cannot be locked
    /// (no permission, a folder in its place). That is a refusal: without the lock two games could share
    /// the folder and one would write over the other's progress.
    /// </summary>
    public static DataFolderLock Take(string dataDir, out bool heldElsewhere, out string cannotLock)
    {
        heldElsewhere = false;
        cannotLock = null;
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(dataDir, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
        if (Directory.Exists(path)) { cannotLock = "a folder stands in its place"; return null; }
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try { return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, access, FileShare.None, 1)); }
            catch (UnauthorizedAccessException) { if (!File.Exists(path)) return null; }
            catch (IOException) when (File.Exists(path)) { heldElsewhere = true; return null; }
            catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException) { return null; }
        }
        // Neither way in: the file is there, but the game may not open it.
        cannotLock = "the game may not open it";
        return null;
    }

    /// <summary>The sentence for a lock file that is there but cannot be locked.</summary>
    public static string CannotLockMessage(string dataDir, string why) =>
        $"the lock file {TerminalText.Escape(Path.Combine(dataDir, FileName), 200)} cannot be locked ({why}), so the game cannot be sure it is alone on the data folder; remove that file, or give another folder with --data-dir";

    /// <summary>The sentence for a second copy of the game on a folder.</summary>
    public static string HeldMessage(string dataDir) =>
        $"the game is already running with the data folder {TerminalText.Escape(dataDir, 200)}; close it first, or give another folder with --data-dir";

    /// <summary>Prefix of the folders that replays play in.</summary>
    public const string ReplayFolderPrefix = "stackrun-replay-";

    /// <summary>A new folder for a replay to play in, locked at once so that no other start clears it.</summary>
    public static (string dir, DataFolderLock held) NewReplayFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), ReplayFolderPrefix + Guid.NewGuid().ToString("N"));
        return (dir, Take(dir, out _));
    }

    /// <summary>
    /// Removes replay folders that a crashed game left behind: those no live game holds, and not brand new
    /// (a replay starting this moment may not have taken its lock yet).
    /// </summary>
    static Task clearing;

    /// <summary>
    /// Clears stale replay folders on another thread: the temporary folder can hold thousands of entries
    /// to look through, which the start need not wait for.
    /// </summary>
    public static void BeginClearingStaleReplayFolders() => clearing = Task.Run(ClearStaleReplayFolders);

    /// <summary>Waits for the clearing begun at the start, so that the process never ends in the middle of it.</summary>
    public static void FinishClearing()
    {
        var c = clearing;
        clearing = null;
        c?.GetAwaiter().GetResult();
    }

    public static void ClearStaleReplayFolders()
    {
        string[] dirs;
        try { dirs = Directory.GetDirectories(Path.GetTempPath(), ReplayFolderPrefix + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var dir in dirs)
        {
            try
            {
                if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) < TimeSpan.FromMinutes(1)) continue;
                var held = Take(dir, out bool elsewhere);
                if (elsewhere) continue;
                held?.Dispose();
                Directory.Delete(dir, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public void Dispose() => stream.Dispose();
}
