using System.Runtime.CompilerServices;

namespace Stackrun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out string error);
        if (options == null)
        {
            Console.Error.WriteLine(CommandLine.ErrorMessage(error));
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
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
        return options.Headless ? HeadlessLoop.Run(options) : RunWindow(options);
    }

    /// <summary>Reads and checks the replay; the sentence to show if it is refused, else null.</summary>
    internal static string LoadReplay(LaunchOptions options)
    {
        options.ReplayData = Replay.ReplayFile.Read(options.Replay, Stackrun.Game.GameSetup.Version, out string error);
        if (options.ReplayData == null) return error;
        if (options.DataDir != null && File.Exists(Path.Combine(options.DataDir, PreferenceStore.FileName)))
            return $"the data folder {options.DataDir} already holds stored progress; replay into an empty or new folder, or leave out --data-dir";
        return null;
    }

    static string CheckRecordTarget(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"--record needs a file, and {path} is a folder";
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--record cannot write to {path}";
        }
    }

    // Kept apart so that the headless path never compiles a method that touches the native library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunWindow(LaunchOptions options) => Window.WindowLoop.Run(options);
}
