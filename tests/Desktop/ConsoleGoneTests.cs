/*
 * Runs the built game through a Unix shell that closes its output streams or points them at a
 * device that refuses writes, then checks that the run still ends with code 0, logs the failed
 * stream once and stores its progress. The shell is needed because ProcessStartInfo cannot express
 * such redirections.
 */
using System.Diagnostics;

namespace Stackrun.Tests.Desktop;

/// <summary>A console whose output cannot be written: the game plays on, its exit code unchanged, and says so once in the log.</summary>
public class ConsoleGoneTests
{
    [Theory]
    [InlineData(">/dev/full", "output", false)]
    [InlineData(">&-", "output", false)]
    [InlineData("2>/dev/full", "error output", true)]
    [InlineData("2>&- >/dev/full", "output", true)]
    public void Output_that_cannot_be_written_is_dropped_and_the_run_is_kept(string redirect, string stream, bool damagedStore)
    {
        Need.Linux("the shell's redirections and /dev/full");
        var dir = Executable.TempDir();
        try
        {
            // A damaged store makes the game say something on its error output.
            if (damagedStore) File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "{\"ints\":{\"current_level\":");
            var start = Executable.StartInfo(Array.Empty<string>(), withDisplay: false);
            // Error output is captured unless the row redirects it itself.
            var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardError = !redirect.Contains("2>"), RedirectStandardOutput = false };
            foreach (var kv in start.Environment) psi.Environment[kv.Key] = kv.Value;
            psi.ArgumentList.Add("-c");
            // After -c the arguments become $0, $1 and $2: host, game and data folder. With exec
            // the game replaces the shell, so the exit code read below is the game's own.
            psi.ArgumentList.Add($"exec \"$0\" \"$1\" --headless --autoplay --runs 1 --data-dir \"$2\" {redirect}");
            psi.ArgumentList.Add(start.FileName);
            psi.ArgumentList.Add(Executable.Dll);
            psi.ArgumentList.Add(dir);
            using var p = Process.Start(psi)!;
            Assert.True(p.WaitForExit(60_000), "the game ended");
            Assert.Equal(0, p.ExitCode);

            var log = File.ReadAllLines(Path.Combine(dir, Log.FileName));
            Assert.Single(log, l => l.Contains($"The console's {stream} cannot be written"));
            // Winning level 1 stores level 2, even where the store started out damaged.
            Assert.Equal(2, PreferenceStore.Open(dir, new Log(null, echoToConsole: false)).GetInt("current_level"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
