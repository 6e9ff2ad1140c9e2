/*
 * Puts damaged, oversized and out-of-range input before the game: replays, stored values, data
 * files, locks, full disks and window sizes. Many tests start the built executable and judge exit
 * code, error output and the files left behind; others call the store, log and window classes
 * directly. Exit code 2 with one line of error output marks a refused start. The replay tests
 * share one good recording, made once for their class, and build their variants from copies of its
 * bytes. The window tests run in the serial collection and share one test window, which they size
 * before use.
 */
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Stackrun.Desktop;
using Stackrun.Desktop.Replay;
using Stackrun.Game;
using Stackrun.Tests.Game;

namespace Stackrun.Tests.Desktop;

/// <summary>
/// What a stranger's file, a second copy of the game or a full disk can do to the game: nothing but one
/// sentence. Every replay here is built from a good recording, with the bomb put where a real one would be.
/// </summary>
public class HostileInputTests : IClassFixture<HostileInputTests.GoodRecording>
{
    /// <summary>One level recorded by the real game: its header and its start are the bombs' carriers.</summary>
    public sealed class GoodRecording : IDisposable
    {
        /// <summary>
        /// Holds the recording and the data folder it was played in, so that deleting this one
        /// folder clears both.
        /// </summary>
        public readonly string Root;
        public readonly byte[] Bytes;
        public readonly ReplayFile Replay;
        /// <summary>
        /// The number of leading bytes that can be copied unchanged before the compressed part
        /// begins.
        /// </summary>
        public readonly int HeadLength;

        public GoodRecording()
        {
            Root = Executable.TempDir();
            var file = Path.Combine(Root, "good.replay");
            var r = Executable.Run(new[] { "--headless", "--autoplay", "--runs", "1", "--data-dir", Path.Combine(Root, "played"), "--record", file });
            Assert.True(r.ExitCode == 0, r.Err);
            // The recording is kept in two forms: raw bytes, from which headers are copied and
            // shortened files cut, and the parsed replay, whose seed, options and progress are
            // written out again into crafted files.
            Bytes = File.ReadAllBytes(file);
            Replay = ReplayFile.Read(file, Stackrun.Game.GameSetup.Version, out var error);
            Assert.Null(error);
            // The header is the magic, two more bytes, one byte holding the version's length, and
            // the version. With a version of 5 bytes that is the magic's length + 2 + 1 + 5. One
            // length byte is enough while the version is shorter than 128 bytes; a longer one
            // would take more, and this sum would come out wrong.
            HeadLength = ReplayFile.Magic.Length + 2 + 1 + Bytes[ReplayFile.Magic.Length + 2];
        }

        public void Dispose() => Directory.Delete(Root, true);
    }

    /// <summary>
    /// xUnit builds the test class anew for each test but hands in the same fixture, so tests must
    /// treat its bytes and its replay as read-only.
    /// </summary>
    readonly GoodRecording good;
    public HostileInputTests(GoodRecording good) { this.good = good; }

    const byte FullFirstFrame = 1 | 16 | 32 | 64; // position, frame time, size, buttons

    /// <summary>The good recording's header (or one with another version), then a zlib stream of what <paramref name="body"/> writes.</summary>
    byte[] Craft(Action<BinaryWriter> body, string version = null)
    {
        // The header stays uncompressed and what the body writes is compressed after it, which is
        // why a small file can unfold into a huge one.
        using var ms = new MemoryStream();
        if (version == null) ms.Write(good.Bytes, 0, good.HeadLength);
        else
        {
            // BinaryWriter puts the text's length in front of it, in as many bytes as it takes, so
            // a version of a million characters is still a well-formed header. It leaves the
            // memory stream open for the compressed part that follows.
            ms.Write(good.Bytes, 0, ReplayFile.Magic.Length + 2);
            using var head = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true);
            head.Write(version);
        }
        // The writer is closed first and then the compressor, which writes its last block and
        // checksum on closing. The bytes must therefore be taken after both, or the result would
        // be cut short.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8, leaveOpen: true))
            body(w);
        return ms.ToArray();
    }

    /// <summary>The good recording's start: seed, options and stored progress.</summary>
    void Start(BinaryWriter w)
    {
        // The fields must be written in the order the reader takes them. A missing scene is a
        // single false with no text after it, and each list is preceded by its count. Nothing
        // marks the end here: the caller adds the frames and whatever closes the file.
        var r = good.Replay;
        w.Write(r.Seed); w.Write(r.AdsReady); w.Write(r.Scene != null);
        if (r.Scene != null) w.Write(r.Scene);
        w.Write(r.Ints.Count);
        foreach (var kv in r.Ints) { w.Write(kv.Key); w.Write(kv.Value); }
        w.Write(r.Strings.Count);
        foreach (var kv in r.Strings) { w.Write(kv.Key); w.Write(kv.Value); }
        w.Write(r.Levels.Count);
        foreach (var (file, hash) in r.Levels) { w.Write(file); w.Write(hash); }
    }

    static void FirstFrame(BinaryWriter w, int width = 540, int height = 960, float dt = 1f / 60f)
    {
        // The flags announce which fields follow, and the fields come in an order of their own:
        // frame time, width, height, pointer position, buttons. The parameters let a case spoil
        // one field while the rest of the frame stays ordinary.
        w.Write(FullFirstFrame); w.Write(dt); w.Write(width); w.Write(height); w.Write(10f); w.Write(10f); w.Write((byte)0);
    }

    static void Zeros(BinaryWriter w, long count)
    {
        // One block of 1 MiB is written again and again, so the memory used does not grow with the
        // count. For 10,000,000 bytes that is nine full blocks and a last piece of 562,816.
        var chunk = new byte[1 << 20];
        for (long left = count; left > 0; left -= chunk.Length) w.Write(chunk, 0, (int)Math.Min(chunk.Length, left));
    }

    /// <summary>"Unchanged" frames without end: a few kilobytes that once claimed gigabytes of memory.</summary>
    byte[] FrameBomb(long frames) => Craft(w => { Start(w); FirstFrame(w); Zeros(w, frames); });

    /// <summary>
    /// The start is sound up to one stored number whose key claims 200,000,000 bytes. The length is
    /// written by hand and the text follows in blocks, so the test need not hold such a string
    /// itself. The refusal must name the claimed length.
    /// </summary>
    byte[] StringBomb() => Craft(w =>
    {
        w.Write(good.Replay.Seed); w.Write(true); w.Write(false);
        w.Write(1);
        var chunk = Enumerable.Repeat((byte)'a', 1 << 20).ToArray();
        w.Write7BitEncodedInt(200_000_000);
        for (int i = 0; i < 200_000_000 / chunk.Length; i++) w.Write(chunk);
        w.Write(5);
    });

    /// <summary>
    /// Claims 400,000,000 stored numbers and supplies 1000. A reader that reserved room by the
    /// count would ask for gigabytes before noticing that the entries run out; the refusal has to
    /// come from the count itself.
    /// </summary>
    byte[] CountBomb() => Craft(w =>
    {
        w.Write(good.Replay.Seed); w.Write(true); w.Write(false);
        w.Write(400_000_000);
        for (int i = 0; i < 1000; i++) { w.Write("key" + i); w.Write(i); }
    });

    /// <summary>
    /// Closes the file with the end mark and a frame count of 1, so callers must write exactly one
    /// frame. Then the spoiled field in that frame is the one thing wrong with the file.
    /// </summary>
    byte[] Ends(Action<BinaryWriter> frames) => Craft(w => { Start(w); frames(w); w.Write((byte)0xFF); w.Write(1); });

    /// <summary>
    /// Rows are names and not bytes because this member is static and cannot reach the recording,
    /// which belongs to an instance. Each name needs an arm in Case, which throws for a name it
    /// does not know.
    /// </summary>
    public static TheoryData<string> RefusedReplays() => new()
    {
        "frames-10M", "frames-100M", "frames-1G", "string-200M", "count-400M", "junk-after-end", "cut-4",
        "cut-1", "cut-2", "cut-3", "cut-5", "size-minus-100", "size-0", "frame-time-NaN", "frame-time-2s", "escape-codes-in-version",
        "version-1M", "version-50M", "dev-zero", "fifo",
    };

    (byte[] bytes, string path, string says) Case(string name, string dir)
    {
        // Either bytes or a path is returned and the other is null: bytes are written to a file by
        // the test, while a path names something that already exists. The cut cases take their
        // number from the last character, so "cut-3" drops the last 3 bytes. The frame bombs far
        // exceed the limit their refusal names: 10,000,000 frames at a sixtieth of a second are
        // about 46 hours.
        string escapes = "\u001b]0;owned\u0007\r\nrun 1: level 9 scene 8 won multiplier 10 coins 999 frames 1\r\n\u001b[2J";
        return name switch
        {
            "frames-10M" => (FrameBomb(10_000_000), null, "more than two hours of frames"),
            "frames-100M" => (FrameBomb(100_000_000), null, "more than two hours of frames"),
            "frames-1G" => (FrameBomb(1_000_000_000), null, "more than two hours of frames"),
            "string-200M" => (StringBomb(), null, "a text of 200000000 bytes"),
            "count-400M" => (CountBomb(), null, "a count of 400000000 stored values"),
            "junk-after-end" => (good.Bytes.Concat(Encoding.ASCII.GetBytes("JUNKJUNK")).ToArray(), null, "truncated or damaged"),
            "cut-1" or "cut-2" or "cut-3" or "cut-4" or "cut-5" => (good.Bytes[..^(name[^1] - '0')], null, "truncated or damaged"),
            "size-minus-100" => (Ends(w => FirstFrame(w, -100, -100)), null, "truncated or damaged"),
            "size-0" => (Ends(w => FirstFrame(w, 0, 0)), null, "truncated or damaged"),
            "frame-time-NaN" => (Ends(w => FirstFrame(w, dt: float.NaN)), null, "truncated or damaged"),
            "frame-time-2s" => (Ends(w => FirstFrame(w, dt: 2f)), null, "truncated or damaged"),
            "escape-codes-in-version" => (Craft(Start, escapes), null, "another version of the game"),
            "version-1M" => (Craft(Start, new string('v', 1 << 20)), null, "a text of 1048576 bytes"),
            "version-50M" => (Craft(Start, new string('v', 50 << 20)), null, "far larger than any replay"),
            "dev-zero" => (null, "/dev/zero", "is not a replay"),
            "fifo" => (null, MakeFifo(dir), "is not a replay"),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// Opening a named pipe for reading waits until someone opens it for writing, and nobody does
    /// here. A game that opened it like a file would hang until the test's time ran out.
    /// </summary>
    static string MakeFifo(string dir)
    {
        var path = Path.Combine(dir, "pipe.replay");
        using var p = Process.Start("mkfifo", path)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }

    [Theory]
    [MemberData(nameof(RefusedReplays))]
    public void A_hostile_replay_is_refused_with_one_short_sentence_and_exit_code_2(string name)
    {
        if (name is "dev-zero" or "fifo") Need.Linux("device files and named pipes are Linux's here");
        var dir = Executable.TempDir();
        try
        {
            var (bytes, path, says) = Case(name, dir);
            // The path is filled in only for cases made of bytes; the device and the pipe keep the
            // one that Case returned.
            if (bytes != null) File.WriteAllBytes(path = Path.Combine(dir, name + ".replay"), bytes);
            // The time limit is part of the test: unpacking a bomb to its end, or waiting on the
            // pipe, would count as a failure even if a refusal came later.
            var r = Executable.Run(new[] { "--headless", "--replay", path, "--data-dir", Path.Combine(dir, "data") }, timeoutMs: 30_000);
            Assert.True(r.ExitCode == 2, $"{name}: exit {r.ExitCode}, {r.Err}");
            Assert.Contains(says, r.Err);
            // One line, of limited length and without escape, bell or carriage return characters,
            // so text taken from the file can neither steer the terminal nor pass for a line of
            // the game's own output.
            Assert.Single(r.Err.TrimEnd('\n').Split('\n'));
            Assert.True(r.Err.Length < 600, $"{name}: {r.Err.Length} characters of refusal");
            Assert.DoesNotContain('\u001b', r.Err);
            Assert.DoesNotContain('\r', r.Err);
            Assert.DoesNotContain('\u0007', r.Err);
            Assert.Equal("", r.Out);
            // The shift is done before the comparison, so the limit is 2 MiB. The 50 million
            // character version is exempt because the version stands in the uncompressed header,
            // which makes the file as large as the text.
            if (bytes != null) Assert.True(bytes.Length < 2 << 20 || name == "version-50M", $"{name} is {bytes.Length} bytes: a bomb is small");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The first string picks a case of the switch in the test below, which has no default: a name
    /// without a case would leave the levels as they are and the replay would not differ.
    /// </summary>
    public static TheoryData<string, string> OtherLevels() => new()
    {
        { "level 3 changed", "level 3 is level/levels/level03.json, which has changed since" },
        { "the last level missing", "which the replay was made without" },
        { "one level more", "which this game no longer has" },
        { "level 1 renamed", "level 1 is level/levels/level01.json, which the replay knew as level/levels/first.json" },
    };

    [Theory]
    [MemberData(nameof(OtherLevels))]
    public void A_replay_made_with_other_level_files_is_refused_naming_the_first_level_that_differs(string how, string says)
    {
        var dir = Executable.TempDir();
        try
        {
            var levels = new List<(string File, string Hash)>(GameSetup.LevelFingerprints());
            Assert.Equal(good.Replay.Levels, levels); // a recording names the levels it was made with
            switch (how)
            {
                // Indexes start at 0, so levels[2] is level 3. The file name is kept and the hash
                // replaced, which makes this a change of content alone.
                case "level 3 changed": levels[2] = (levels[2].File, "0123456789abcdef"); break;
                // Taken from the replay's list, so it is the game that has one level more than the
                // recording knew.
                case "the last level missing": levels.RemoveAt(levels.Count - 1); break;
                case "one level more": levels.Add(("level/levels/level99.json", "0123456789abcdef")); break;
                // The hash stays the same and just the name differs, so equal content under
                // another name is refused too.
                case "level 1 renamed": levels[0] = ("level/levels/first.json", levels[0].Hash); break;
            }
            var file = Path.Combine(dir, "other.replay");
            // Apart from the list of levels the replay is ordinary, with valid frames and a proper
            // end, so the refusal can come from nothing else.
            using (var w = new ReplayFile.Writer(file, GameSetup.Version, 3, true, null, PreferenceStore.InMemory(), levels))
                for (int i = 0; i < 30; i++) w.Write(new ReplayFrame { DeltaTime = 1f / 60f, Width = 540, Height = 960 });
            var r = Executable.Run(new[] { "--headless", "--replay", file }, withDisplay: false, timeoutMs: 30_000);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains(says, Assert.Single(r.Err.TrimEnd('\n').Split('\n')));
            Assert.Equal("", r.Out);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_replay_that_stores_an_upgrade_level_of_500_plays_to_its_end_at_once()
    {
        var dir = Executable.TempDir();
        try
        {
            // The good recording's start with the upgrade level of 500, and its frames, whole and checked.
            var file = Path.Combine(dir, "upgrade-500.replay");
            var store = PreferenceStore.InMemory();
            foreach (var kv in good.Replay.Ints) store.SetInt(kv.Key, kv.Value);
            foreach (var kv in good.Replay.Strings) store.SetString(kv.Key, kv.Value);
            // Set after the recorded values have been copied, or the recording's own upgrade level
            // would overwrite the 500.
            store.SetInt(PlayerProgress.UpgradeLevelKey.Key, 500);
            using (var w = new ReplayFile.Writer(file, Stackrun.Game.GameSetup.Version, good.Replay.Seed, good.Replay.AdsReady, good.Replay.Scene, store))
                foreach (var f in good.Replay.Frames) w.Write(f);
            // The limit is 16,384 bytes: the point of the case is a small file that asks for a lot
            // of work.
            Assert.True(new FileInfo(file).Length < 16 << 10, "a small file");
            var r = Executable.Run(new[] { "--headless", "--replay", file, "--data-dir", Path.Combine(dir, "data") }, timeoutMs: 60_000);
            Assert.True(r.ExitCode == 0, r.Err);
            // The recorded steering was made with another tower, so the run may be won or lost;
            // what counts is that it ends.
            Assert.Matches(@"(?m)^run 1: level 1 scene 0 (won|lost) ", r.Out);
            // The value is read straight from the store, where the 500 is still found: the game
            // limits it when reading and does not write the limited value back.
            Assert.Equal(500, PreferenceStore.Open(Path.Combine(dir, "data")).GetInt(PlayerProgress.UpgradeLevelKey.Key));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_replay_of_the_empty_scene_ends_and_its_folder_goes_and_one_left_by_a_crash_goes_at_the_next_start()
    {
        var dir = Executable.TempDir();
        try
        {
            var tmp = Path.Combine(dir, "tmp");
            Directory.CreateDirectory(tmp);
            // Left by a crash an hour ago, and one a game is making right now.
            var stale = Directory.CreateDirectory(Path.Combine(tmp, DataFolderLock.ReplayFolderPrefix + "crashed")).FullName;
            File.WriteAllText(Path.Combine(stale, "log.txt"), "info: left behind\n");
            // Dated back after the log file is written, because adding a file to a folder renews
            // the folder's own time. In the other order the folder would look new and would not be
            // cleared.
            Directory.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
            var fresh = Directory.CreateDirectory(Path.Combine(tmp, DataFolderLock.ReplayFolderPrefix + "starting")).FullName;
            // An hour old, and still held by the replay playing in it (this process stands in for it).
            var heldDir = Directory.CreateDirectory(Path.Combine(tmp, DataFolderLock.ReplayFolderPrefix + "playing")).FullName;
            using var held = DataFolderLock.Take(heldDir, out _);
            // The lock is taken before this folder is dated back for the same reason: taking it
            // puts a file inside. Age alone would mark the folder as stale, so the held lock is
            // what must protect it.
            Assert.NotNull(held);
            Directory.SetLastWriteTimeUtc(heldDir, DateTime.UtcNow.AddHours(-1));

            var file = Path.Combine(dir, "empty.replay");
            using (var w = new ReplayFile.Writer(file, Stackrun.Game.GameSetup.Version, 7, true, GameHost.EmptySceneName, PreferenceStore.InMemory()))
                for (int i = 0; i < 30; i++) w.Write(new ReplayFrame { DeltaTime = 1f / 60f, Width = 540, Height = 960 });
            var psi = Executable.StartInfo(new[] { "--headless", "--replay", file });
            // On Unix the temporary folder is taken from TMPDIR, so the replay's own folder, made
            // because no --data-dir is given, lands beside the three prepared here.
            psi.Environment["TMPDIR"] = tmp;
            var r = Executable.Run(psi, timeoutMs: 30_000);
            Assert.True(r.ExitCode == 0, r.Err);
            Assert.False(Directory.Exists(stale), "the crashed replay's folder is cleared");
            Assert.True(Directory.Exists(fresh), "a folder too new to be stale is left alone");
            Assert.True(File.Exists(Path.Combine(heldDir, DataFolderLock.FileName)), "a folder a running replay holds is left alone");
            // Just the new and the held folder are left, which also shows that the finished replay
            // removed its own.
            Assert.Equal(new[] { fresh, heldDir }.OrderBy(d => d), Directory.GetDirectories(tmp).OrderBy(d => d));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_second_copy_of_the_game_on_one_folder_is_refused_while_the_first_plays_and_not_after_it_dies()
    {
        var dir = Executable.TempDir();
        try
        {
            var data = Path.Combine(dir, "data");
            // So many frames that the first game cannot finish by itself during the test; it runs
            // until it is killed below.
            var psi = Executable.StartInfo(new[] { "--headless", "--autoplay", "--frames", "100000000", "--data-dir", data }, withDisplay: false);
            using var first = Process.Start(psi)!;
            // Both outputs are read all along, as a full pipe would stop the first game while the
            // second is being tested.
            var firstOut = first.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var firstErr = first.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            try
            {
                // The second copy must not start before the first holds the lock, or the two could
                // change roles.
                WaitUntilHeld(Path.Combine(data, DataFolderLock.FileName), first);
                var second = Executable.Run(new[] { "--headless", "--autoplay", "--runs", "1", "--data-dir", data }, withDisplay: false);
                Assert.Equal(2, second.ExitCode);
                Assert.Contains("already running with the data folder", second.Err);
                Assert.Single(second.Err.TrimEnd('\n').Split('\n'));
                Assert.Equal("", second.Out);
                // A replay plays in a folder of its own, beside the running game.
                var replay = Path.Combine(dir, "good.replay");
                File.WriteAllBytes(replay, good.Bytes);
                var replayed = Executable.Run(new[] { "--headless", "--replay", replay }, withDisplay: false);
                Assert.True(replayed.ExitCode == 0, replayed.Err);
            }
            finally
            {
                // Killed and waited for before anything else happens: the next start needs the
                // lock released, and the folder is deleted at the end. The wait for the two
                // readers is limited to 5 seconds.
                first.Kill(entireProcessTree: true);
                first.WaitForExit();
                SpinWait.SpinUntil(() => firstOut.IsCompleted && firstErr.IsCompleted, 5000);
            }
            // The system let go of the lock with the killed process.
            var after = Executable.Run(new[] { "--headless", "--autoplay", "--runs", "1", "--data-dir", data }, withDisplay: false);
            Assert.True(after.ExitCode == 0, after.Err);
            Assert.Contains("run 1: ", after.Out);
        }
        finally { Directory.Delete(dir, true); }
    }

    static void WaitUntilHeld(string lockFile, Process holder)
    {
        // Looks up to 600 times with 50 ms between, so about 30 seconds at the least before giving
        // up. Should the first game end in the meantime, the test fails at once with its own
        // reason.
        for (int i = 0; i < 600; i++)
        {
            Assert.False(holder.HasExited, "the first game stopped by itself");
            if (File.Exists(lockFile))
            {
                // Asks for the file without sharing. An IOException means another process holds
                // it, which is what is waited for; if the open succeeds the probe is closed again
                // and the loop goes on.
                try { using var probe = new FileStream(lockFile, FileMode.Open, FileAccess.Read, FileShare.None); }
                catch (IOException) { return; }
            }
            Thread.Sleep(50);
        }
        Assert.Fail("the first game never took its folder's lock");
    }

    /// <summary>A tiny file system of its own that fills up at once; skipped where this user cannot mount one.</summary>
    sealed class FullDisk : IDisposable
    {
        public readonly string Path;

        public FullDisk(string parent, int kilobytes)
        {
            Need.Linux("a full disk is made with a small tmpfs, which needs Linux");
            // Written with its namespace because the field called Path hides the class of that
            // name in here.
            Path = System.IO.Path.Combine(parent, "small");
            Directory.CreateDirectory(Path);
            var (code, err) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
            // Mounting needs rights that many machines do not give, so a refusal skips the test
            // and does not fail it.
            if (code != 0) Assert.Skip($"a small file system cannot be mounted here to fill up ({err.Trim()}): it needs root or CAP_SYS_ADMIN");
        }

        /// <summary>Fills what is left with a file, so that the next write fails.</summary>
        public void Fill()
        {
            // Writes blocks of 4 KiB and flushes each, so the error of a full disk shows up in
            // this loop, where it is the way out, and not later on closing.
            using var f = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
            var block = new byte[4096];
            try { while (true) { f.Write(block); f.Flush(); } }
            catch (IOException) { }
        }

        /// <summary>
        /// The lazy unmount detaches the folder even if something in it is still in use. The tests
        /// declare the disk inside their try block, so it is unmounted before the finally block
        /// deletes the parent folder.
        /// </summary>
        public void Dispose() => Run("umount", "-l", Path);

        static (int, string) Run(string file, params string[] args)
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            // A command that is missing makes Process.Start throw; it is turned into code -1 with
            // its message, so the constructor treats it like a failed mount and skips.
            try
            {
                using var p = Process.Start(psi)!;
                string err = p.StandardError.ReadToEnd();
                p.WaitForExit();
                return (p.ExitCode, err);
            }
            catch (System.ComponentModel.Win32Exception e) { return (-1, e.Message); }
        }
    }

    [Fact]
    public void Recording_onto_a_disk_that_fills_says_so_once_removes_its_file_and_the_game_ends_with_its_progress()
    {
        var dir = Executable.TempDir();
        try
        {
            // The recording goes onto the 16 KiB disk while the data folder lies beside it on the
            // ordinary one, so just the recording runs out of room and the progress can still be
            // saved.
            using var disk = new FullDisk(dir, 16);
            var data = Path.Combine(dir, "data");
            var file = Path.Combine(disk.Path, "monkey.replay");
            var r = Executable.Run(new[] { "--headless", "--monkey", "1", "--frames", "30000", "--data-dir", data, "--record", file }, withDisplay: false);
            // Code 1 and not 2: the game was not refused at the start but played all its frames,
            // and failed at the recording alone.
            Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Err}");
            var said = r.Err.TrimEnd('\n').Split('\n');
            Assert.Single(said);
            Assert.Contains("cannot be written", said[0]);
            Assert.Contains("partial file was removed", said[0]);
            Assert.False(File.Exists(file), "no partial replay is left");
            Assert.Matches(@"monkey: frames 30000 scenes \d+ runs \d+ exceptions 0", r.Out);
            Assert.True(File.Exists(Path.Combine(data, PreferenceStore.FileName)), "the store was written to the end");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_damaged_store_on_a_full_disk_leaves_no_empty_copies_and_no_empty_device_id()
    {
        var dir = Executable.TempDir();
        try
        {
            using var disk = new FullDisk(dir, 16);
            byte[] damaged = Encoding.UTF8.GetBytes("{\"ints\":{\"current_level\":4,\"current_score\":250,\"x\":tru");
            // The damaged store has to be written before the disk is filled, since nothing fits
            // afterwards.
            File.WriteAllBytes(Path.Combine(disk.Path, PreferenceStore.FileName), damaged);
            disk.Fill();
            // Started twice because the first start leaves the damaged store in place, so the
            // second meets it again; a copy left by each would pile up.
            for (int launch = 0; launch < 2; launch++)
            {
                var r = Executable.Run(new[] { "--headless", "--frames", "30", "--data-dir", disk.Path }, withDisplay: false);
                Assert.True(r.ExitCode == 0, r.Err);
            }
            Assert.Empty(Directory.GetFiles(disk.Path, "*.corrupt-*"));
            // With no room for a copy the damaged file must stay byte for byte as it was, as it is
            // then the one record of the player's progress.
            Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(disk.Path, PreferenceStore.FileName)));
            var id = Path.Combine(disk.Path, "device_id.txt");
            // An identifier is 32 characters long. A file of another length, an empty one above
            // all, would mean that a failed write was left standing under the real name.
            Assert.True(!File.Exists(id) || new FileInfo(id).Length == 32, "the device id is whole or absent");
            Assert.Empty(Directory.GetFiles(disk.Path, "*.tmp"));
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>
/// Every stored key at its extremes, as a damaged or edited file (or a stranger's replay) can hold it: the
/// game opens its level at once, reads each key within its range, and plays.
/// </summary>
public class HostileStoredValueTests
{
    /// <summary>
    /// The lowest and highest numbers an int can hold, one just below zero, and 500, which lies
    /// past the highest upgrade level without being extreme in itself.
    /// </summary>
    static readonly int[] Extremes = { int.MinValue, -1, 500, int.MaxValue };

    /// <summary>
    /// Seven keys with four values each make 28 rows. The other keys are not set by the test, so a
    /// failure points to a single value.
    /// </summary>
    public static TheoryData<string, int> StoredExtremes()
    {
        var rows = new TheoryData<string, int>();
        foreach (var key in new[]
        {
            PlayerProgress.BalanceKey.Key, PlayerProgress.LevelKey.Key, PlayerProgress.UpgradeLevelKey.Key,
            PlayerProgress.SelectedCharacterKey.Key, PlayerProgress.SelectedBlockKey.Key, PlayerProgress.SoundKey.Key, PlayerProgress.VibrationKey.Key,
        })
            foreach (var v in Extremes) rows.Add(key, v);
        return rows;
    }

    /// <summary>The cubes the tower starts a level with at a stored upgrade level.</summary>
    static int StartingCubes(string key, int value, out GameFixture game)
    {
        // The value is stored through the seed callback, before the game is built on the store.
        // The caller receives the game and has to dispose of it.
        game = new GameFixture(seed: s => s.SetInt(key, value));
        // A lambda may not capture an out parameter, so it uses this copy of the reference.
        var g = game;
        Assert.True(g.Driver.StepUntil(() => g.Manager != null && g.Manager.IdleReadyForInput, 600), $"{key} = {value}: the level is ready at once");
        return g.Session.Tower.Value.CubeCount;
    }

    [Theory]
    [MemberData(nameof(StoredExtremes))]
    public void A_stored_value_at_its_extreme_reads_within_its_range_and_the_level_plays_at_once(string key, int value)
    {
        // A second game at the highest upgrade level gives the number of cubes to compare with, so
        // the test holds no figure that would have to follow the game's balance.
        using var reference = new GameFixture(seed: s => s.SetInt(PlayerProgress.UpgradeLevelKey.Key, PlayerProgress.MaxUpgradeLevel));
        Assert.True(reference.Driver.StepUntil(() => reference.Manager != null && reference.Manager.IdleReadyForInput, 600));
        int cubesAtTheTop = reference.Session.Tower.Value.CubeCount;

        int cubes = StartingCubes(key, value, out var game);
        using (game)
        {
            var p = game.Session.Progress;
            Assert.InRange(p.Balance, 0, int.MaxValue);
            Assert.InRange(p.Level, 1, int.MaxValue);
            Assert.InRange(p.UpgradeLevel, 0, PlayerProgress.MaxUpgradeLevel);
            Assert.InRange(p.SelectedCharacter, PlayerProgress.SelectedCharacterKey.Min, PlayerProgress.SelectedCharacterKey.Max);
            Assert.InRange(p.SelectedBlock, PlayerProgress.SelectedBlockKey.Min, PlayerProgress.SelectedBlockKey.Max);
            // An upgrade level above the top must give exactly the cubes of the top level. In the
            // other rows, negative levels among them, any number up to that will do.
            if (key == PlayerProgress.UpgradeLevelKey.Key && value > PlayerProgress.MaxUpgradeLevel)
                Assert.Equal(cubesAtTheTop, cubes); // 500 or int.MaxValue: the cubes of level 5
            else Assert.InRange(cubes, 0, cubesAtTheTop);

            game.TapPlay();
            game.Driver.Step(120);
            // Reading a value within its range is not enough: after the tap and 120 steps the run
            // has to have left its idle state.
            Assert.True(game.Manager.State != RunState.Idle, $"{key} = {value}: the run started");
        }
    }
}

/// <summary>Files that grow with play are kept to a size, however long the game runs.</summary>
public class HostileGrowthTests
{
    [Fact]
    public void The_log_and_the_analytics_file_are_kept_to_a_size_with_one_older_file_beside_them()
    {
        var dir = Executable.TempDir();
        try
        {
            const int limit = 8 << 10;
            // The limit is lowered to 8 KiB so that a few thousand lines turn the files over many
            // times.
            var log = new Log(dir, echoToConsole: false) { MaxFileBytes = limit };
            var analytics = new Stackrun.Game.Platform.SimulatedAnalyticsService(dir) { MaxFileBytes = limit };
            for (int i = 0; i < 3000; i++)
            {
                log.Info($"line {i} of a long session");
                if (i % 3 == 0) analytics.SetUserId($"player-{i}");
            }
            log.Dispose();
            foreach (var (now, old, last) in new[] { (Log.FileName, Log.OldFileName, "line 2999 "), ("analytics.txt", "analytics.old.txt", "player-2997") })
            {
                // The 200 bytes above the limit leave room for the line that crosses it. The older
                // file starts at the limit in its range, since a file is set aside once it is full
                // and not before.
                Assert.InRange(new FileInfo(Path.Combine(dir, now)).Length, 1, limit + 200);
                Assert.InRange(new FileInfo(Path.Combine(dir, old)).Length, limit, limit + 200);
                Assert.Contains(last, File.ReadLines(Path.Combine(dir, now)).Last());
            }
            // Two files with one older file each: anything more would mean that old files are
            // adding up after all.
            Assert.Equal(4, Directory.GetFiles(dir).Length);
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>The data folder's small files, grown far past what the game writes: never read whole.</summary>
public class HostileDataFileTests
{
    [Theory]
    [InlineData("preferences.json")]
    [InlineData("preferences.json.tmp")]
    [InlineData("device_id.txt")]
    [InlineData("device_id.txt.tmp")]
    [InlineData("window.json")]
    [InlineData("log.txt")]
    [InlineData("analytics.txt")]
    [InlineData("tips_seen.txt")]
    [InlineData("tips_seen.txt.tmp")]
    [InlineData("ad_app_key.txt")]
    [InlineData("stackrun.lock")]
    [InlineData("best_runs.txt")]
    [InlineData("best_runs.txt.tmp")]
    public void A_pipe_in_place_of_a_data_file_does_not_hold_the_start(string name)
    {
        Need.Linux("named pipes are made with mkfifo here");
        var dir = Executable.TempDir();
        try
        {
            using (var p = Process.Start("mkfifo", Path.Combine(dir, name))!) { p.WaitForExit(); Assert.Equal(0, p.ExitCode); }
            // A headless run has no window to place, so this file's reader is called directly. For
            // the other names the whole game is started, and the time limit catches a start that
            // waits on the pipe.
            if (name == "window.json") Assert.Null(WindowPlacement.Load(dir, new Log(null, echoToConsole: false)));
            else
            {
                var r = Executable.Run(new[] { "--headless", "--autoplay", "--runs", "1", "--data-dir", dir }, withDisplay: false, timeoutMs: 60_000);
                Assert.True(r.ExitCode == 0, r.Err);
                Assert.Contains("run 1: ", r.Out);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("window.json")]
    [InlineData("device_id.txt")]
    [InlineData("tips_seen.txt")]
    [InlineData("ad_app_key.txt")]
    public void A_small_file_of_a_gigabyte_is_set_aside_with_one_line_and_the_game_goes_on(string name)
    {
        var dir = Executable.TempDir();
        try
        {
            // Sparse: a gigabyte on paper, nothing on disk.
            using (var fs = new FileStream(Path.Combine(dir, name), FileMode.Create)) fs.SetLength(1L << 30);
            // Without a folder the log keeps its lines in memory, where the single error is
            // counted at the end.
            var log = new Log(null, echoToConsole: false);
            switch (name)
            {
                case "window.json": Assert.Null(WindowPlacement.Load(dir, log)); break;
                case "tips_seen.txt":
                    // The oversized file counts as "nothing shown yet". Marking a tip must then
                    // replace the file, as the whole content is compared with that one word.
                    var tips = new Stackrun.Game.Platform.StoredSeenTips(dir, log);
                    Assert.False(tips.WasShown("water"));
                    tips.MarkShown("water"); // started afresh
                    Assert.Equal("water", File.ReadAllText(Path.Combine(dir, name)).Trim());
                    break;
                case "ad_app_key.txt":
                    // With the file set aside the key falls back to the built-in default.
                    Assert.Equal(Stackrun.Game.Platform.AdApplicationKey.Default, Stackrun.Game.Platform.AdApplicationKey.Load(dir, log));
                    break;
                default:
                    // A new identifier is made and must also be stored, or the device would get a
                    // different one at the next start.
                    var id = new Stackrun.Game.Platform.StoredDeviceIdentifier(dir, log).DeviceUniqueIdentifier;
                    Assert.Equal(32, id.Length);
                    Assert.Equal(id, File.ReadAllText(Path.Combine(dir, name)));
                    break;
            }
            Assert.Single(log.Recent, l => l.StartsWith("error:"));
        }
        finally { Directory.Delete(dir, true); }
    }
}

/// <summary>Sizes from a file or a resize that once took the window down: fitted before the window is shown.</summary>
[Collection(SerialCollection.Name)]
public class HostileWindowSizeTests
{
    /// <summary>The size of the monitor the test window is on, whatever screen the display was started with.</summary>
    static (int Width, int Height) Monitor()
    {
        // Raylib answers for the monitor its window is on, so the window has to exist before the
        // monitor is asked for.
        TestWindow.Use(540, 960);
        int m = Raylib_cs.Raylib.GetCurrentMonitor();
        return (Raylib_cs.Raylib.GetMonitorWidth(m), Raylib_cs.Raylib.GetMonitorHeight(m));
    }

    [Theory]
    [InlineData(32767, 32767)]
    [InlineData(100000, 40000)]
    [InlineData(-100, -100)]
    public void A_window_json_of_any_size_opens_a_window_that_fits_and_is_rewritten_at_close(int width, int height)
    {
        var monitor = Monitor();
        var dir = Executable.TempDir();
        try
        {
            var file = Path.Combine(dir, WindowPlacement.FileName);
            // The rows go past any likely monitor, up to sizes no window can have, and below zero,
            // so the stored size has to be limited from both ends.
            File.WriteAllText(file, $"{{\"X\":0,\"Y\":0,\"Width\":{width},\"Height\":{height},\"FullScreen\":false,\"HasPosition\":true}}");
            var r = Executable.Run(new[] { "--frames", "5", "--data-dir", dir, "--scene", "empty" }, timeoutMs: 60_000);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
            // The game writes the file again on closing, so what it holds now is the size the
            // window really had and not the one put in above.
            var kept = System.Text.Json.JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(file));
            // The window fits the monitor, and never goes under its minimum.
            Assert.InRange(kept.Width, CommandLine.MinWidth, monitor.Width);
            Assert.InRange(kept.Height, CommandLine.MinHeight, monitor.Height);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("size")]
    [InlineData("replay")]
    public void An_asked_or_recorded_size_past_the_monitor_opens_a_window_that_fits(string from)
    {
        var monitor = Monitor();
        var dir = Executable.TempDir();
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var args = new List<string> { "--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") };
            // 8192 by 8192 is the largest size the option accepts, so it passes the parser and has
            // to be fitted when the window is opened.
            if (from == "size") args.AddRange(new[] { "--size", "8192x8192" });
            else
            {
                var file = Path.Combine(dir, "huge.replay");
                // The largest side a replay may hold makes the recording valid, so it is not
                // refused and its size reaches the window.
                using (var w = new ReplayFile.Writer(file, Stackrun.Game.GameSetup.Version, 3, true, null, PreferenceStore.InMemory()))
                    for (int i = 0; i < 30; i++) w.Write(new ReplayFrame { DeltaTime = 1f / 60f, Width = ReplayFile.MaxSide, Height = ReplayFile.MaxSide });
                args.AddRange(new[] { "--replay", file });
            }
            var r = Executable.Run(args, timeoutMs: 60_000);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
            // The picture has the window's real size in pixels, which shows the result without
            // asking the game.
            var img = PngImage.Read(shot);
            Assert.InRange(img.Width, CommandLine.MinWidth, monitor.Width);
            Assert.InRange(img.Height, CommandLine.MinHeight, monitor.Height);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_live_resize_below_the_minimum_is_undone_by_the_window()
    {
        Need.Display();
        TestWindow.Use(540, 960);
        // The width is fine and just the height is below the minimum, so the width must come
        // through unchanged.
        Raylib_cs.Raylib.SetWindowSize(1200, 300);
        // The display server resizes in its own time; calling the correction before the small size
        // has arrived would leave it nothing to correct.
        Assert.True(TestWindow.WaitFor(1200, 300), "the display server took the small size");
        Stackrun.Desktop.Window.WindowLoop.KeepMinimumSize();
        Assert.True(TestWindow.WaitFor(1200, CommandLine.MinHeight), $"the window is {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}");
        // The window is shared with the other tests of the collection, so it is put back to its
        // usual size.
        TestWindow.Use(540, 960);
    }

    [Theory]
    [InlineData(3000, 2500)] // both sides past the monitor
    [InlineData(8000, 600)]
    [InlineData(900, 8000)]
    public void A_live_resize_past_the_monitor_is_brought_back_to_it(int width, int height)
    {
        var monitor = Monitor();
        // Each side is limited by itself. On a monitor of 1920 by 1080, 8000 by 600 becomes 1920
        // by 600, and 900 by 8000 becomes 900 by 1080.
        int keptWidth = Math.Min(width, monitor.Width), keptHeight = Math.Min(height, monitor.Height);
        Raylib_cs.Raylib.SetWindowSize(width, height);
        Assert.True(TestWindow.WaitFor(width, height), "the display server took the large size");
        Stackrun.Desktop.Window.WindowLoop.KeepWithinMonitor();
        Assert.True(TestWindow.WaitFor(keptWidth, keptHeight), $"the window is {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}");
        TestWindow.Use(540, 960);
    }
}

/// <summary>Text that is not text, and a lock that cannot be taken, in the data folder.</summary>
public class HostileDataTextAndLockTests
{
    /// <summary>
    /// Stops just after the quote that opens a second key, so that a case can go on with the bytes
    /// of a broken key.
    /// </summary>
    static readonly byte[] Before = "{\"ints\":{\"current_level\":5,\""u8.ToArray();

    /// <summary>A store holding current_level 5 and one entry whose key or text is not valid text.</summary>
    public static TheoryData<string> NotText() => new()
    {
        "key with a byte that is no UTF-8",
        "key with half a character pair",
        "text with a byte that is no UTF-8",
        "text with half a character pair",
        "cut short after a bad key",
    };

    /// <summary>
    /// 0xFF and 0xFE do not occur in UTF-8, and 0xC3 announces a second byte that the closing quote
    /// is not. The doubled backslash leaves a JSON escape in the file, naming one half of a
    /// surrogate pair without the other. The last arm also ends in the middle of the object, so the
    /// level has to be rescued from a file that is broken in two ways.
    /// </summary>
    static byte[] StoreWith(string what) => what switch
    {
        "key with a byte that is no UTF-8" => [.. Before, 0xFF, 0xFE, .. "\":3}}"u8],
        "key with half a character pair" => [.. Before, .. "\\ud800\":3}}"u8],
        "text with a byte that is no UTF-8" => [.. "{\"ints\":{\"current_level\":5},\"strings\":{\"unlocked\":\"boy"u8, 0xC3, .. "\"}}"u8],
        "text with half a character pair" => [.. "{\"ints\":{\"current_level\":5},\"strings\":{\"unlocked\":\"\\udc00\"}}"u8],
        _ => [.. Before, 0xFF, .. "\":3,"u8],
    };

    [Theory]
    [MemberData(nameof(NotText))]
    public void A_store_with_text_that_is_not_valid_keeps_a_copy_and_the_rest_and_says_so_once(string what)
    {
        using var dir = new Stackrun.Tests.Engine.TempDir();
        var bytes = StoreWith(what);
        File.WriteAllBytes(dir.File(PreferenceStore.FileName), bytes);
        var log = new Log(null, echoToConsole: false);

        var store = PreferenceStore.Open(dir.Path, log);

        Assert.Equal(5, store.GetInt("current_level"));
        Assert.Single(log.Recent, l => l.StartsWith("error:"));
        // The copy must equal the damaged file byte for byte, since whatever the store could not
        // read survives nowhere else.
        var copy = Assert.Single(Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(copy));
        // Written out and opened again to show that the repair lasts: the second opening finds no
        // problem and the same level.
        store.Flush();
        var again = PreferenceStore.Open(dir.Path, new Log(null, echoToConsole: false));
        Assert.Equal(StoreProblem.None, again.Problem);
        Assert.Equal(5, again.GetInt("current_level"));
    }

    [Fact]
    public void A_store_with_a_key_that_is_not_text_does_not_stop_the_game()
    {
        var dir = Executable.TempDir();
        try
        {
            File.WriteAllBytes(Path.Combine(dir, PreferenceStore.FileName), StoreWith("key with a byte that is no UTF-8"));
            var r = Executable.Run(new[] { "--headless", "--autoplay", "--runs", "1", "--data-dir", dir }, withDisplay: false, timeoutMs: 60_000);
            Assert.True(r.ExitCode == 0, r.Err);
            // Starting at level 5 shows that the readable part of the store reached the game and
            // it did not begin again at level 1.
            Assert.Contains("run 1: level 5 ", r.Out);
            Assert.Single(r.Err.TrimEnd('\n').Split('\n'));
        }
        finally { Directory.Delete(dir, true); }
    }

    public static TheoryData<string> UnlockableLocks()
    {
        var rows = new TheoryData<string> { "a folder in its place" };
        // The system lets root open any file, so there the folder stands in for it.
        if (!OperatingSystem.IsWindows() && Environment.UserName != "root") rows.Add("no permission");
        return rows;
    }

    [Theory]
    [MemberData(nameof(UnlockableLocks))]
    public void A_lock_file_that_cannot_be_locked_refuses_the_start_in_one_sentence(string how)
    {
        var dir = Executable.TempDir();
        string lockFile = Path.Combine(dir, DataFolderLock.FileName);
        try
        {
            // A folder under the lock's name cannot be opened as a file, whoever runs the test;
            // the other case takes all permissions from a real file.
            if (how == "a folder in its place") Directory.CreateDirectory(lockFile);
            else if (!OperatingSystem.IsWindows()) { File.WriteAllText(lockFile, ""); File.SetUnixFileMode(lockFile, UnixFileMode.None); }
            var r = Executable.Run(new[] { "--headless", "--autoplay", "--runs", "1", "--data-dir", dir }, withDisplay: false, timeoutMs: 60_000);
            Assert.Equal(2, r.ExitCode);
            Assert.Equal("", r.Out);
            Assert.Contains("cannot be locked", Assert.Single(r.Err.TrimEnd('\n').Split('\n')));
            // No store was written, so the refusal comes before the game touches the player's
            // progress.
            Assert.False(File.Exists(Path.Combine(dir, PreferenceStore.FileName)));
        }
        finally
        {
            if (File.Exists(lockFile) && !OperatingSystem.IsWindows()) File.SetUnixFileMode(lockFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Directory.Delete(dir, true);
        }
    }
}
