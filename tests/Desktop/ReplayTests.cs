/*
 * Checks that a replay file reproduces the game it was recorded from, and that files which cannot
 * be played are refused. The recording tests run the executable once with --record and again with
 * --replay into a fresh data folder, then compare the "run " lines and the stored preferences.
 * Other tests write frames and queued events through ReplayFile.Writer and either read them back
 * or hand the file to the executable. Each test keeps its files under one temporary root and
 * deletes it in a finally block, so a failed assertion leaves nothing behind.
 */
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Text;
using Stackrun.Desktop.Replay;

namespace Stackrun.Tests.Desktop;

/// <summary>
/// Each run here is headless, so the class opens no window and stays outside the serial collection
/// that the window tests join.
/// </summary>
public class ReplayTests
{
    /// <summary>
    /// Keeps only the lines that report a run, without carriage returns, so other output may differ
    /// between recording and playback.
    /// </summary>
    static string Lines(string output) =>
        string.Join("\n", output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("run ", StringComparison.Ordinal)));

    /// <summary>
    /// The raw text is compared, so a difference in the order or layout of the entries fails as
    /// well as a different value.
    /// </summary>
    static string StoreOf(string dir) => File.ReadAllText(Path.Combine(dir, PreferenceStore.FileName));

    [Fact]
    public void A_recorded_level_replays_to_the_same_lines_and_the_same_store()
    {
        var root = Executable.TempDir();
        try
        {
            string played = Path.Combine(root, "played"), replayed = Path.Combine(root, "replayed"), file = Path.Combine(root, "run.replay");
            // These values exist only in the recording's folder. The replay starts in an empty
            // one, so equal stores at the end show that the starting preferences travelled inside
            // the replay file, including a string the test made up.
            var start = PreferenceStore.Open(played);
            start.SetInt("current_level", 2);
            start.SetInt("current_score", 40);
            start.SetString("analytics_note", "kept");
            // The game runs in another process and sees only what has reached the disk.
            start.Flush();

            var rec = Executable.Run(new[] { "--headless", "--autoplay", "--runs", "1", "--data-dir", played, "--record", file });
            Assert.Equal(0, rec.ExitCode);
            Assert.Contains("run 1: level 2 ", rec.Out);
            Assert.True(new FileInfo(file).Length < 4096, $"a level's replay is small ({new FileInfo(file).Length} bytes)");

            var rep = Executable.Run(new[] { "--headless", "--replay", file, "--data-dir", replayed });
            Assert.Equal(0, rep.ExitCode);
            Assert.Equal(Lines(rec.Out), Lines(rep.Out));
            Assert.Equal(StoreOf(played), StoreOf(replayed));

            // Without a data folder the replay plays in a folder of its own and leaves the player's alone.
            var home = Path.Combine(root, "home");
            // Both variables point the child process at a home folder inside the test root, so
            // that a default data folder, if one were made, would show up there and not in the
            // real home.
            var psi = Executable.StartInfo(new[] { "--headless", "--replay", file });
            psi.Environment["XDG_DATA_HOME"] = home;
            psi.Environment["HOME"] = home;
            var again = Executable.Run(psi);
            Assert.Equal(0, again.ExitCode);
            Assert.Equal(Lines(rec.Out), Lines(again.Out));
            Assert.False(Directory.Exists(Path.Combine(home, "Stackrun")), "the player's data folder is not touched");
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Random_presses_drags_and_pauses_replay_frame_for_frame()
    {
        var root = Executable.TempDir();
        try
        {
            string played = Path.Combine(root, "played"), replayed = Path.Combine(root, "replayed"), file = Path.Combine(root, "monkey.replay");
            // Past the level files' end every scene is drawn at random: the replay must meet the same draws.
            var start = PreferenceStore.Open(played);
            start.SetInt("current_level", 11);
            start.Flush();
            var rec = Executable.Run(new[] { "--headless", "--monkey", "7", "--frames", "12000", "--data-dir", played, "--record", file });
            Assert.Equal(0, rec.ExitCode);
            // Reading the recording first shows that the comparison means something: it holds all
            // 12000 frames, and at least one is a drag, with the pointer held and moving sideways.
            var r = ReplayFile.Read(file, Stackrun.Game.GameSetup.Version, out var error);
            Assert.Null(error);
            Assert.Equal(12000, r.Frames.Count);
            Assert.Contains(r.Frames, f => f.Input.PointerHeld && f.Input.MouseX != 0f);

            var rep = Executable.Run(new[] { "--headless", "--replay", file, "--data-dir", replayed });
            Assert.Equal(0, rep.ExitCode);
            Assert.Equal(Lines(rec.Out), Lines(rep.Out));
            Assert.Equal(StoreOf(played), StoreOf(replayed));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Every_frame_field_survives_the_file()
    {
        var root = Executable.TempDir();
        try
        {
            var file = Path.Combine(root, "f.replay");
            var store = PreferenceStore.InMemory();
            // A negative number and a letter outside ASCII show that the sign and the text
            // encoding survive.
            store.SetInt("a", -5); store.SetString("b", "ü");
            // The first two frames share their duration and size, the third changes both and the
            // fourth repeats them, so repeated and changed values are both covered.
            var frames = new[]
            {
                new ReplayFrame { DeltaTime = 1f / 60f, Width = 540, Height = 960, Input = new InputFrame { PointerPosition = new(10.5f, 20) } },
                new ReplayFrame { DeltaTime = 1f / 60f, Width = 540, Height = 960, Input = new InputFrame { PointerHeld = true, PointerPosition = new(11, 20), MouseX = 0.1f } },
                new ReplayFrame { DeltaTime = 0.03f, Width = 800, Height = 960, Input = new InputFrame { PointerHeld = true, PointerPosition = new(11, 20), KeysX = -1, StickX = 0.7f, Buttons = InputButtons.Pause | InputButtons.Cancel, Unfocused = true } },
                new ReplayFrame { DeltaTime = 0.03f, Width = 800, Height = 960, Input = new InputFrame { PointerPosition = new(11, 20), Buttons = InputButtons.Submit } },
            };
            // A click and a key inside the second frame, a release in the last: the queue's order kept.
            var events = new List<InputEvent>[]
            {
                null,
                new() { InputEvent.Down(new(3, 4)), InputEvent.Up(new(3.5f, 4)), InputEvent.Pressed(InputButtons.Previous) },
                null,
                new() { InputEvent.Up(new(11, 20)) },
            };
            using (var w = new ReplayFile.Writer(file, "v-test", 42, false, "Shop", store))
                for (int i = 0; i < frames.Length; i++) w.Write(frames[i], events[i]);

            // The version passed here must be the one given to the writer, or the file would be
            // refused.
            var r = ReplayFile.Read(file, "v-test", out var error);
            Assert.Null(error);
            Assert.Equal((42, false, "Shop"), (r.Seed, r.AdsReady, r.Scene));
            Assert.Equal(-5, r.Ints["a"]);
            Assert.Equal("ü", r.Strings["b"]);
            Assert.Equal(frames.Select(f => f.Input), r.Frames.Select(f => f.Input));
            Assert.Equal(frames.Select(f => (f.DeltaTime, f.Width, f.Height)), r.Frames.Select(f => (f.DeltaTime, f.Width, f.Height)));
            // The events of all frames lie in one list, and each frame names its stretch by start
            // and count. The counts here are 0, 3, 0 and 1; a frame written with null must come
            // back with an empty stretch.
            for (int i = 0; i < frames.Length; i++)
                Assert.Equal(events[i] ?? new List<InputEvent>(), r.Events.GetRange(r.Frames[i].EventStart, r.Frames[i].EventCount));
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_click_and_keys_inside_single_frames_replay_as_they_were_played()
    {
        var root = Executable.TempDir();
        try
        {
            // The pointer is never seen held: only the queue knows of the click on play, and of the pause
            // key and its release later. Played back, the run starts, pauses, goes on and ends.
            string file = Path.Combine(root, "quick.replay");
            var f = new ReplayFrame { DeltaTime = 0.1f, Width = 270, Height = 480 };
            // The play control's centre at a quarter of the reference scale: 300 units above the
            // bottom become 75 pixels, in the middle of a window 270 wide.
            var play = new System.Numerics.Vector2(135, 75);
            using (var w = new ReplayFile.Writer(file, Stackrun.Game.GameSetup.Version, 3, true, null, PreferenceStore.InMemory()))
            {
                // Only the first of the n frames carries the events; repeating them would click or
                // press the key again on each frame.
                void Frames(int n, List<InputEvent> events = null)
                {
                    for (int i = 0; i < n; i++) { f.Input = new InputFrame { PointerPosition = play }; w.Write(f, i == 0 ? events : null); }
                }
                Frames(5);
                Frames(1, new() { InputEvent.Down(play), InputEvent.Up(play) });
                // At 0.1 seconds a frame this is two seconds of running, then two seconds paused,
                // and after the second press forty seconds in which the level can end. A run left
                // paused would never print its line.
                Frames(20);
                Frames(1, new() { InputEvent.Pressed(InputButtons.Pause) });
                Frames(20);
                Frames(1, new() { InputEvent.Pressed(InputButtons.Pause) });
                Frames(400);
            }
            var r = Executable.Run(new[] { "--headless", "--replay", file, "--data-dir", Path.Combine(root, "d") });
            Assert.True(r.ExitCode == 0, r.Err);
            Assert.Contains("run 1: level 1 ", r.Out);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Bad_replay_files_are_refused_with_one_sentence_and_exit_code_2()
    {
        var root = Executable.TempDir();
        try
        {
            var good = Path.Combine(root, "good.replay");
            Assert.Equal(0, Executable.Run(new[] { "--headless", "--autoplay", "--runs", "1", "--data-dir", Path.Combine(root, "d"), "--record", good }).ExitCode);
            byte[] bytes = File.ReadAllBytes(good);
            // Byte 8 holds the format number, byte 10 the length of the version text, and the text
            // starts at byte 11. The header up to the version therefore ends at 11 +
            // versionLength, which the cases below use to cut and splice. A change to the file
            // layout must be followed here.
            int versionLength = bytes[10];

            // Keeps the first ten bytes, writes length 9 and the nine bytes of another version,
            // then joins the rest of the file unchanged. The checksum is not recomputed, yet the
            // version message is expected, not the one for damage.
            byte[] OtherVersion()
            {
                var v = Encoding.UTF8.GetBytes("0.0.1-old");
                return bytes[..10].Concat(new[] { (byte)v.Length }).Concat(v).Concat(bytes[(11 + versionLength)..]).ToArray();
            }
            // Works on a copy, because the other cases are cut from the same array.
            byte[] OtherFormat() { var b = (byte[])bytes.Clone(); b[8] = 99; return b; }
            byte[] Flipped() { var b = (byte[])bytes.Clone(); b[^2] ^= 0x5A; return b; } // in the checksum: always caught

            // Each case pairs a file's content with the words its refusal must contain, so a file
            // refused for the wrong reason fails too.
            var cases = new (string name, byte[] content, string says)[]
            {
                ("text.replay", Encoding.UTF8.GetBytes("this is a shopping list\n"), "is not a replay"),
                ("empty.replay", Array.Empty<byte>(), "is not a replay"),
                ("truncated.replay", bytes[..(bytes.Length / 2)], "is truncated or damaged"),
                ("header-only.replay", bytes[..(11 + versionLength)], "is truncated or damaged"),
                ("damaged.replay", Flipped(), "is truncated or damaged"),
                ("old-game.replay", OtherVersion(), "was written by another version of the game"),
                ("old-format.replay", OtherFormat(), "was written by another version of the game"),
            };
            foreach (var (name, content, says) in cases)
            {
                var path = Path.Combine(root, name);
                File.WriteAllBytes(path, content);
                // Each case gets an unused data folder, so that the refusal comes from the file
                // and not from progress already stored.
                var r = Executable.Run(new[] { "--headless", "--replay", path, "--data-dir", Path.Combine(root, "x-" + name) });
                Assert.True(r.ExitCode == 2, $"{name}: exit {r.ExitCode}, {r.Err}");
                Assert.Contains(says, r.Err);
                // The error output must be a single line, so a stack trace would fail here; the
                // next check makes sure no run was played.
                Assert.Single(r.Err.Trim().Split('\n'));
                Assert.DoesNotContain("run 1", r.Out);
            }

            var missing = Executable.Run(new[] { "--headless", "--replay", Path.Combine(root, "nothing.replay") });
            Assert.Equal(2, missing.ExitCode);
            Assert.Contains("cannot be read", missing.Err);

            // A data folder that holds progress is never written over with the replay's.
            var mine = Path.Combine(root, "mine");
            var mineStore = PreferenceStore.Open(mine);
            mineStore.SetInt("current_level", 9);
            mineStore.Flush();
            string before = StoreOf(mine);
            // The replay itself is the good one, so only the occupied folder can be the reason for
            // the refusal. The store is compared with its text from before the run to show that
            // nothing was written.
            var refused = Executable.Run(new[] { "--headless", "--replay", good, "--data-dir", mine });
            Assert.Equal(2, refused.ExitCode);
            Assert.Contains("already holds stored progress", refused.Err);
            Assert.Equal(before, StoreOf(mine));
        }
        finally { Directory.Delete(root, true); }
    }
}
