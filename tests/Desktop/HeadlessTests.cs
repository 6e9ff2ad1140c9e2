/*
 * Runs the game with --headless as a child process. One test checks the printed frame figures, and
 * the other reads the live process's memory map to see which libraries it has loaded.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Stackrun.Tests.Desktop;

public class HeadlessTests
{
    [Fact]
    public void Headless_runs_the_frames_and_prints_the_figures()
    {
        var r = Executable.Run(new[] { "--headless", "--frames", "90", "--stats", "--data-dir", Executable.TempDir() }, withDisplay: false);
        Assert.Equal(0, r.ExitCode);
        // Multiline lets the anchors match one line among the others, so the figures must fill a
        // line by themselves.
        Assert.Matches(new Regex(@"^frames 90 mean \d+\.\d\d ms p50 \d+\.\d\d ms p99 \d+\.\d\d ms$", RegexOptions.Multiline), r.Out);
    }

    [Fact]
    public void Headless_loads_no_native_library()
    {
        Need.Linux("the check reads the process's memory map, which only Linux shows");
        // So many frames keep the process alive while its map is read; the finally block ends it.
        var psi = Executable.StartInfo(new[] { "--headless", "--frames", "100000000", "--data-dir", Executable.TempDir() }, withDisplay: false);
        using var p = Process.Start(psi)!;
        // The output is drained though nobody looks at it, because a full pipe would stall the
        // game before it loads everything.
        _ = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        _ = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            // Wait until the game is installed and frames are running, then look twice.
            string maps = "";
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited)
            {
                maps = File.ReadAllText($"/proc/{p.Id}/maps");
                // The game's assembly appears in the map once it is loaded, which shows that
                // start-up has got that far; without this wait an early look would find no native
                // library and prove nothing.
                if (maps.Contains("Stackrun.Game.dll")) break;
                Thread.Sleep(50);
            }
            Assert.False(p.HasExited, "the headless run ended early");
            Assert.Contains("Stackrun.Game.dll", maps);
            Thread.Sleep(700);
            maps = File.ReadAllText($"/proc/{p.Id}/maps");
            Assert.DoesNotContain("raylib", maps, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("libGL", maps);
            Assert.DoesNotContain("libX11", maps);
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
    }
}
