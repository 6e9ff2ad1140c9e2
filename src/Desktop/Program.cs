using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Runtime.CompilerServices;

namespace Stackrun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupPhases.Begin();
        ReturnedMemory.Keep();
        WindowsConsole.AttachToParent();
        ConsoleGuard.Install();
        var options = CommandLine.Parse(args, out string error);
        if (options == null)
        {
            Console.Error.WriteLine(CommandLine.ErrorMessage(error));
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLineHelp.Text);
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(VersionLine);
            return 0;
        }
        if (options.Check != null) return CheckLevel(options.Check);
        if (options.Replay != null)
        {
            var refusal = LoadReplay(options);
            if (refusal != null)
            {
                Console.Error.WriteLine($"Stackrun: {refusal}.");
                return 2;
            }
        }
        if (options.Record != null)
        {
            var refusal = CheckRecordTarget(options.Record);
            if (refusal != null)
            {
                Console.Error.WriteLine($"Stackrun: {refusal}.");
                return 2;
            }
        }
        try
        {
            // The editor keeps the game's progress in memory: trying a level never touches the player's.
            var held = options.Edit != null ? null : TakeDataFolder(options);
            if (held != null)
            {
                Console.Error.WriteLine($"Stackrun: {held}.");
                return 2;
            }
            StartupPhases.Mark("options");
            return options.Headless ? HeadlessLoop.Run(options) : RunWindow(options);
        }
        finally { DataFolderLock.FinishClearing(); }
    }

    /// <summary>The game's name and version, as --version prints it and the log starts with.</summary>
    public static string VersionLine => $"Stackrun {Stackrun.Game.GameSetup.Version}";

    /// <summary>Reads and checks the replay; the sentence to show if it is refused, else null.</summary>
    internal static string LoadReplay(LaunchOptions options)
    {
        options.ReplayData = Replay.ReplayFile.Read(options.Replay, Stackrun.Game.GameSetup.Version, out string error);
        if (options.ReplayData == null) return error;
        var mismatch = options.ReplayData.LevelMismatch(TerminalText.Escape(options.Replay, 200), Stackrun.Game.GameSetup.LevelFingerprints());
        if (mismatch != null) { options.ReplayData = null; return mismatch; }
        if (options.ReplayData.CutShort)
            Console.Error.WriteLine($"Stackrun: the replay {TerminalText.Escape(options.Replay, 200)} ends early, as a recording stopped by a kill or a crash does; it plays the {options.ReplayData.Frames.Count} frames it kept.");
        if (options.DataDir != null && File.Exists(Path.Combine(options.DataDir, PreferenceStore.FileName)))
            return $"the data folder {TerminalText.Escape(options.DataDir, 200)} already holds stored progress; replay into an empty or new folder, or leave out --data-dir";
        return null;
    }

    /// <summary>
    /// Locks the data folder for the life of the process (a replay gets a new folder of its own); the
    /// sentence to show when another copy of the game holds it, else null.
    /// </summary>
    internal static string TakeDataFolder(LaunchOptions options)
    {
        DataFolderLock.BeginClearingStaleReplayFolders();
        if (options.ReplayData != null && options.DataDir == null)
        {
            var (dir, folderLock) = DataFolderLock.NewReplayFolder();
            options.DataDir = options.TemporaryDataDir = dir;
            options.FolderLock = folderLock;
            return null;
        }
        string dataDir = options.DataDir ?? LaunchOptions.DefaultDataDir;
        options.FolderLock = DataFolderLock.Take(dataDir, out bool heldElsewhere, out string cannotLock);
        if (cannotLock != null) return DataFolderLock.CannotLockMessage(dataDir, cannotLock);
        return heldElsewhere ? DataFolderLock.HeldMessage(dataDir) : null;
    }

    /// <summary>--check: nothing is stored and no data folder is taken, so it runs beside a game being played.</summary>
    static int CheckLevel(string path)
    {
        int code = Stackrun.Game.Levels.LevelChecker.Run(path, TerminalText.Escape(path, 200), out var lines);
        var to = code == 2 ? Console.Error : Console.Out;
        foreach (var line in lines) to.WriteLine(TerminalText.Escape(line, 500));
        return code;
    }

    static string CheckRecordTarget(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"--record needs a file, and {TerminalText.Escape(path, 200)} is a folder";
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--record cannot write to {TerminalText.Escape(path, 200)}";
        }
    }

    // Kept apart so that the headless path never compiles a method that touches the native library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunWindow(LaunchOptions options) => Window.WindowLoop.Run(options);
}
