/*
 * Drives the level editor through a written replay instead of a live pointer: a script of frames
 * moves and presses at fixed pixels, and the executable plays it with --edit in a real window. The
 * saved level is then read back, the screenshot measured, and the file passed to --check. The
 * pixel positions hold for the recorded 540 by 960 window, so a change to the editor's layout or
 * scale means working them out again.
 */
using System.Numerics;
using Stackrun.Desktop.Replay;
using Stackrun.Game.Levels;

namespace Stackrun.Tests.Desktop;

/// <summary>The editor in a real window, driven by a scripted pointer: what it places is in the file, and the file checks.</summary>
[Collection(SerialCollection.Name)]
public class EditorWindowTests
{
    [Fact]
    public void The_editor_places_a_wall_and_a_row_of_cubes_by_pointer_and_the_saved_file_reads_back_and_checks()
    {
        Need.Display();
        var dir = Executable.TempDir();
        try
        {
            var level = Path.Combine(dir, "made.json");
            var replay = Path.Combine(dir, "edit.replay");
            var shot = Path.Combine(dir, "editor.png");
            // 540 x 960, half the interface's reference size: the wall tool is at (65, 650), the cubes tool at
            // (65, 591); the view's middle (270, 480) is 30 units along the road, about 24 pixels a unit.
            var f = new ReplayFrame { DeltaTime = 1f / 60f, Width = 540, Height = 960 };
            using (var w = new ReplayFile.Writer(replay, Stackrun.Game.GameSetup.Version, 5, true, null, PreferenceStore.InMemory()))
            {
                void Frames(int n, Vector2 at, bool held = false) { for (int i = 0; i < n; i++) { f.Input = new InputFrame { PointerPosition = at, PointerHeld = held }; w.Write(f); } }
                // A click needs frames before, during and after the press, so the editor meets the
                // pointer at rest, then pressed, then released.
                void Click(Vector2 at) { Frames(3, at); Frames(2, at, held: true); Frames(3, at); }
                Frames(20, new Vector2(270, 480));
                Click(new Vector2(65, 650));
                // Further down the screen is further along the road: 6 units below the middle is
                // 30 + 6 = 36, and the cubes 8 units above it land at 22. The ranges below allow 2
                // units either way.
                Click(new Vector2(270, 480 + 6 * 24.45f));
                Click(new Vector2(65, 591));
                Click(new Vector2(270 + 1.2f * 24.45f, 480 - 8 * 24.45f));
                Frames(20, new Vector2(270, 480));
            }
            var r = Executable.Run(new[] { "--edit", level, "--replay", replay, "--screenshot", shot });
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");

            var saved = LevelFile.Parse("made.json", File.ReadAllText(level));
            var wall = Assert.Single(saved.Segments[0].Walls);
            Assert.InRange(wall.At, 34f, 38f);
            var cubes = Assert.Single(saved.Segments[0].Cubes);
            Assert.InRange(cubes.At, 20f, 24f);
            Assert.InRange(cubes.X, 0.8f, 1.6f);
            var img = PngImage.Read(shot);
            Assert.Equal((540, 960), (img.Width, img.Height));

            var check = Executable.Run(new[] { "--check", level }, withDisplay: false);
            var lines = check.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Winning or losing is left open; two lines mean the file was accepted and played
            // twice.
            Assert.True(lines.Length == 2, check.Out + check.Err);
            Assert.Matches(@"made\.json: (won by the built-in player with multiplier x\d+ \(\d+ coins\)|lost by the built-in player)", lines[0]);
            Assert.Matches(@"made\.json: (lost|won) by a player who never steers", lines[1]);
        }
        finally { Directory.Delete(dir, true); }
    }
}
