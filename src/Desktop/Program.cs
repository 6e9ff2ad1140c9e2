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
        return options.Headless ? HeadlessLoop.Run(options) : RunWindow(options);
    }

    // Kept apart so that the headless path never compiles a method that touches the native library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunWindow(LaunchOptions options) => Window.WindowLoop.Run(options);
}
