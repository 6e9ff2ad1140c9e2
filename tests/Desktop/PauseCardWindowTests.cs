using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using Stackrun.Desktop;
using Stackrun.Desktop.Replay;

namespace Stackrun.Tests.Desktop;

/// <summary>The pause card in a real window, reached by playing back a short scripted game.</summary>
[Collection(SerialCollection.Name)]
public class PauseCardWindowTests
{
    /// <summary>
    /// A replay at 540 × 960: wait for the idle screen, tap play, run for a second and a half, press the
    /// pause button, then hold still.
    /// </summary>
    internal static void WritePauseReplay(string path, int framesAfterPause = 30)
    {
        var f = new ReplayFrame { DeltaTime = 1f / 60f, Width = 540, Height = 960 };
        // The play control's centre: 300 reference units above the bottom, at half scale.
        var play = new Vector2(270, 150);
        using var w = new ReplayFile.Writer(path, Stackrun.Game.GameSetup.Version, 5, true, null, PreferenceStore.InMemory());
        void Frames(int n, InputFrame input) { for (int i = 0; i < n; i++) { f.Input = input; w.Write(f); } }
        Frames(30, new InputFrame { PointerPosition = play });
        Frames(1, new InputFrame { PointerPosition = play, PointerHeld = true });
        Frames(90, new InputFrame { PointerPosition = play });
        Frames(1, new InputFrame { PointerPosition = play, Buttons = InputButtons.Pause });
        Frames(framesAfterPause, new InputFrame { PointerPosition = play });
    }

    [Fact]
    public void Escape_during_a_run_shows_the_pause_card_over_the_stopped_run()
    {
        Need.Display();
        var dir = Executable.TempDir();
        try
        {
            var replay = Path.Combine(dir, "pause.replay");
            var shot = Path.Combine(dir, "pause.png");
            WritePauseReplay(replay);
            var r = Executable.Run(new[] { "--replay", replay, "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") });
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
            var img = PngImage.Read(shot);
            Assert.Equal((540, 960), (img.Width, img.Height));
            // The card's white panel left of the buttons; the dimmed level at the window's edge.
            var (pr, pg, pb) = img.At(85, 480);
            Assert.True(pr > 230 && pg > 230 && pb > 220, $"card at the centre: {pr},{pg},{pb}");
            var (er, eg, eb) = img.At(8, 480);
            Assert.True(er + eg + eb < 3 * 200, $"the level behind is dimmed: {er},{eg},{eb}");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_replay_plays_back_in_a_window_to_the_same_lines_and_store_as_headless()
    {
        Need.Display();
        var dir = Executable.TempDir();
        try
        {
            // A small window and long frames, so that a whole level is a few hundred cheap frames.
            string file = Path.Combine(dir, "run.replay");
            var f = new ReplayFrame { DeltaTime = 0.1f, Width = 270, Height = 480 };
            var play = new Vector2(135, 75);
            using (var w = new ReplayFile.Writer(file, Stackrun.Game.GameSetup.Version, 3, true, null, PreferenceStore.InMemory()))
            {
                void Frames(int n, InputFrame input) { for (int i = 0; i < n; i++) { f.Input = input; w.Write(f); } }
                Frames(5, new InputFrame { PointerPosition = play });
                Frames(1, new InputFrame { PointerPosition = play, PointerHeld = true });
                Frames(400, new InputFrame { PointerPosition = play });
            }
            string headless = Path.Combine(dir, "headless"), shown = Path.Combine(dir, "shown");
            var a = Executable.Run(new[] { "--headless", "--replay", file, "--data-dir", headless });
            // A frame budget beyond the replay's end lets the window run unthrottled.
            var b = Executable.Run(new[] { "--replay", file, "--data-dir", shown, "--frames", "100000" });
            Assert.True(a.ExitCode == 0 && b.ExitCode == 0, a.Err + b.Err);
            static string Lines(string s) => string.Join("\n", s.Split('\n').Where(l => l.StartsWith("run ", StringComparison.Ordinal)));
            Assert.Contains("run 1: level 1 ", Lines(a.Out));
            Assert.Equal(Lines(a.Out), Lines(b.Out));
            Assert.Equal(File.ReadAllText(Path.Combine(headless, PreferenceStore.FileName)), File.ReadAllText(Path.Combine(shown, PreferenceStore.FileName)));
            Assert.False(File.Exists(Path.Combine(shown, WindowPlacement.FileName)), "a replay's window is not remembered");
        }
        finally { Directory.Delete(dir, true); }
    }
}
