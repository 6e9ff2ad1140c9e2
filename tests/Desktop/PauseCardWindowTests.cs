using System.Numerics;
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
    public static void WritePauseReplay(string path, int framesAfterPause = 30)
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
}
