using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using Raylib_cs;
using Stackrun.Game;

namespace Stackrun.Tests.Desktop;

/// <summary>
/// Thirty runs played by the built-in player in the shared window, drawn by the desktop renderer and
/// heard on a silent sound device, leave no more live objects, routines, GPU meshes, GPU textures or
/// device sounds than the first runs did.
/// </summary>
[Collection(SerialCollection.Name)]
public class WindowLongSessionTests
{
    // Short roads with a little of everything the renderer and the sound device are handed.
    static readonly string[] Levels =
    {
        """{ "name": "A", "speed": 14, "segments": [ { "length": 20, "cubes": [ { "at": 3, "count": 3 } ], "coins": [ { "at": 9, "count": 3 } ], "walls": [ { "at": 16, "height": 1 } ] } ] }""",
        """{ "name": "B", "speed": 14, "segments": [ { "length": 12, "cubes": [ { "at": 3, "count": 2, "stack": 1 } ], "water": [ { "at": 8, "length": 2 } ] }, { "turn": "right", "length": 10, "coins": [ { "at": 2, "count": 3 } ] } ] }""",
        """{ "name": "C", "speed": 14, "segments": [ { "length": 20, "cubes": [ { "at": 3, "count": 3 }, { "at": 12, "x": 1, "wrong": true } ], "magnets": [ { "at": 9 } ], "decorations": [ { "at": 5, "side": "left", "kind": "spin" } ] } ], "finish": { "steps": ["x1", "x2", "x3", "x4", "x5"] } }""",
        """{ "name": "D", "speed": 14, "segments": [ { "length": 20, "cubes": [ { "at": 3, "count": 3 } ], "speedups": [ { "at": 10 } ], "water": [ { "at": 14, "length": 3, "lava": true } ], "flags": [ { "at": 2, "side": "right" } ] } ] }""",
        """{ "name": "E", "speed": 14, "segments": [ { "length": 20, "cubes": [ { "at": 3, "count": 2 } ], "walls": [ { "at": 12, "height": 2, "width": 1, "x": 1.5, "kind": "cylinder" } ], "coins": [ { "at": 7, "count": 4, "gap": 3 } ] } ] }""",
    };

    readonly record struct Census(int Objects, int Routines, int Meshes, int Textures, int Sounds)
    {
        public static Census Max(Census a, Census b) => new(Math.Max(a.Objects, b.Objects), Math.Max(a.Routines, b.Routines),
            Math.Max(a.Meshes, b.Meshes), Math.Max(a.Textures, b.Textures), Math.Max(a.Sounds, b.Sounds));
    }

    /// <summary>A fixed step of a thirty-frame display: the game's physics still steps at its own rate, and the drawn frames are halved.</summary>
    const float Step = 1f / 30f;

    [Fact]
    public void Thirty_runs_in_a_window_leave_no_more_behind_than_the_first_few()
    {
        const int Runs = 30;
        Need.Display();
        TestWindow.Use(180, 320); // small: the software renderers of CI pay per pixel
        var dir = Executable.TempDir();
        string[] saved = null;
        WindowRenderer renderer = null;
        RaylibAudio audio = null;
        Runtime runtime = null;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                Need.SoundLibrary();
                // A device that takes every sound and plays none, so that the sounds loaded on it can be
                // counted. The sound library reads the process's own environment, not .NET's copy of it.
                var config = Path.Combine(dir, "asound.conf");
                File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type null }\n");
                saved = new[] { Native.Get("ALSA_CONFIG_PATH"), Native.Get("PULSE_SERVER") };
                Native.Set("ALSA_CONFIG_PATH", config);
                Native.Set("PULSE_SERVER", "unix:" + Path.Combine(dir, "no-pulse-here"));
            }

            runtime = new Runtime(dir, echoLog: false);
            runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var options = new GameOptions { Runs = Runs, Seed = 5, Out = new StringWriter(), Errors = new StringWriter(), LevelFiles = new() };
            for (int i = 0; i < Levels.Length; i++) options.LevelFiles.Add(($"long{i}.json", Levels[i]));
            var scenes = GameSetup.Install(runtime, options);
            Assert.Equal("", options.Errors.ToString());
            renderer = new WindowRenderer(runtime.Log);
            runtime.Renderer = renderer;
            audio = OperatingSystem.IsLinux() ? RaylibAudio.Open(runtime.Log, deviceLikely: true) : RaylibAudio.Open(runtime.Log);
            runtime.Audio.Output = audio;
            runtime.Start(scenes, 0);
            var player = GameSetup.CreatePlayer(runtime, options);
            runtime.InputSource = player;
            var session = GameSession.Of(runtime);

            // Counted each time a level stands ready for play, with the scene it is.
            var samples = new List<(int runs, string scene, Census census)>();
            bool wasReady = false;
            int frames = 0;
            while (!player.Finished && frames < 30 * 60 * 10)
            {
                runtime.Frame(Step);
                frames++;
                bool ready = session.Manager.Value is { } gm && gm.IdleReadyForInput;
                if (ready && !wasReady)
                    samples.Add((player.RunsFinished, runtime.Scenes.Active.Name,
                        new Census(runtime.LiveObjectCount, runtime.Routines.Count, renderer.Scene.MeshCount, renderer.TextureCount, audio?.Count ?? 0)));
                wasReady = ready;
            }
            Assert.True(player.Finished, $"{player.RunsFinished} runs finished in {frames} frames: {options.Out}");
            if (OperatingSystem.IsLinux()) Assert.True(audio != null && audio.Played > 0, "the silent device did not open or heard nothing");

            // The most seen over the first fifteen runs against the most seen over the last ten. The GPU keeps what a
            // scene left behind for some seconds, so single moments differ; a leak grows past any early peak.
            var early = samples.FindAll(s => s.runs < 15);
            var late = samples.FindAll(s => s.runs >= Runs - 10);
            Assert.NotEmpty(early);
            Assert.NotEmpty(late);
            // The late levels were all seen early too, so that the peaks compare like with like.
            Assert.Subset(early.Select(s => s.scene).ToHashSet(), late.Select(s => s.scene).ToHashSet());
            var a = early.Select(s => s.census).Aggregate(Census.Max);
            var b = late.Select(s => s.census).Aggregate(Census.Max);
            Assert.True(a.Meshes > 0 && a.Textures > 0 && (audio == null || a.Sounds > 0), $"nothing was counted: {a}");
            Assert.True(b.Objects <= a.Objects && b.Routines <= a.Routines && b.Meshes <= a.Meshes && b.Textures <= a.Textures
                && b.Sounds <= a.Sounds, $"at most over the first fifteen runs {a}, over the last ten {b}");
        }
        finally
        {
            audio?.Dispose();
            runtime?.Shutdown();
            renderer?.Dispose();
            if (saved != null) { Native.Set("ALSA_CONFIG_PATH", saved[0]); Native.Set("PULSE_SERVER", saved[1]); }
        }
    }

    static class Native
    {
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
        static extern int SetEnv(string name, string value, int overwrite);
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unsetenv")]
        static extern int UnsetEnv(string name);
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getenv")]
        static extern IntPtr GetEnv(string name);

        public static string Get(string name) => System.Runtime.InteropServices.Marshal.PtrToStringUTF8(GetEnv(name));
        public static void Set(string name, string value) { if (value == null) UnsetEnv(name); else SetEnv(name, value, 1); }
    }
}
