/*
 * These tests drive a preference store against real files in temporary folders, and mostly judge
 * it by opening the folder again or by parsing the file on disk. The first group covers reading:
 * absent keys, damaged files, single bad entries and files that cannot be opened. The second
 * covers writing: failed writes, retries, the write at the end of a frame, and a separate writer
 * process killed midway. Set calls change memory at once, while the file changes at a flush, so
 * the order of set, flush and reopen matters throughout. Failures are forced by a throwing
 * delegate, by fault hooks, or by putting a folder where a file has to go.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Stackrun.Tests.Engine;

public partial class PreferenceStoreTests
{
    /// <summary>
    /// Each call gives a fresh log, so a count of error lines belongs to the store opened with it
    /// and not to an earlier one.
    /// </summary>
    static Log QuietLog() => new(null, echoToConsole: false);

    /// <summary>
    /// Counts by prefix in the log's recent lines, so a test can demand exactly one report however
    /// many operations failed.
    /// </summary>
    static int ErrorLines(Log log) => log.Recent.Count(l => l.StartsWith("error:"));

    /// <summary>
    /// Matches the store's file name followed by a corrupt suffix, so the store file itself and its
    /// temporary file are not counted.
    /// </summary>
    static string[] KeptCopies(TempDir dir) => Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".corrupt-*");

    [Fact]
    public void Missing_keys_read_as_defaults_and_values_survive_a_reopen()
    {
        using var dir = new TempDir();
        var store = PreferenceStore.Open(dir.Path, QuietLog());
        Assert.Equal(0, store.GetInt("level"));
        // The caller's default applies while the key is absent. After the reopen below the same
        // call gives the stored 12 instead.
        Assert.Equal(7, store.GetInt("level", 7));
        Assert.Equal("", store.GetString("name"));

        store.SetInt("level", 12);
        store.SetInt("negative", int.MinValue);
        store.SetString("name", "boy+block0 \"quoted\" ünï");
        store.SetString("empty", "");
        Assert.Equal(12, store.GetInt("level")); // reads see what was set before anything is written
        store.Flush();

        var again = PreferenceStore.Open(dir.Path, QuietLog());
        Assert.Equal(12, again.GetInt("level"));
        Assert.Equal(12, again.GetInt("level", 7));
        Assert.Equal(int.MinValue, again.GetInt("negative"));
        Assert.Equal("boy+block0 \"quoted\" ünï", again.GetString("name"));
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "fallback"));
        Assert.Equal(0, again.GetInt("name")); // a string key is not an integer
        Assert.Equal(StoreProblem.None, again.Problem);
        // A finished write must leave no temporary file beside the store.
        Assert.False(File.Exists(dir.File(PreferenceStore.FileName + ".tmp")));
    }

    /// <summary>
    /// Covers text that is cut off, is no JSON at all, or is valid JSON whose root is not an
    /// object. Each must lead to the same outcome: defaults in memory, one error line and one exact
    /// copy of the old content.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"level\":")]            // cut off in the middle
    [InlineData("")]                                  // empty file
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_file_that_is_not_a_store_is_copied_aside_and_the_store_starts_from_defaults(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(PreferenceStore.FileName), content);
        var log = QuietLog();

        var store = PreferenceStore.Open(dir.Path, log);

        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal(StoreProblem.ResetFromDamagedFile, store.Problem);
        Assert.Equal(1, ErrorLines(log));
        // Nothing has been set or flushed yet, so the copy must have been made by Open itself,
        // before any write could replace the damaged file.
        var kept = Assert.Single(KeptCopies(dir));
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Contains(Path.GetFileName(kept), log.Recent.Single(l => l.StartsWith("error:")));

        // The store goes on working, and its next write replaces the damaged file with a sound one.
        store.SetInt("level", 3);
        store.Flush();
        Assert.True(store.IsPersistent);
        var reopenLog = QuietLog();
        Assert.Equal(3, PreferenceStore.Open(dir.Path, reopenLog).GetInt("level"));
        Assert.Equal(0, ErrorLines(reopenLog));
        // The second open found a sound file, so there is still one copy, and it still holds the
        // damaged text.
        Assert.Equal(content, File.ReadAllText(Assert.Single(KeptCopies(dir))));
    }

    /// <summary>
    /// In the rows with a bad score, the value is text, a number above the int limit of 2147483647,
    /// a fraction, or a number or null among the strings. In the last row the whole strings section
    /// is an array, so the name expected in the log is that of the section. The level is 4 in every
    /// row, which differs from the default of 1 the test passes, so a lost level would show.
    /// </summary>
    public static TheoryData<string, string, int, string, string> EntriesOfTheWrongKind => new()
    {
        // file, the bad entry's name, the good level kept, the good name kept (or null)
        { "{\"ints\":{\"current_level\":4,\"current_score\":\"lots\"}}", "current_score", 4, null, null },
        { "{\"ints\":{\"current_score\":99999999999,\"current_level\":4}}", "current_score", 4, null, null },
        { "{\"ints\":{\"current_level\":4,\"current_score\":1.5},\"strings\":{\"name\":\"boy\"}}", "current_score", 4, "name", "boy" },
        { "{\"ints\":{\"current_level\":4},\"strings\":{\"name\":\"boy\",\"current_score\":12}}", "current_score", 4, "name", "boy" },
        { "{\"ints\":{\"current_level\":4},\"strings\":{\"name\":\"boy\",\"current_score\":null}}", "current_score", 4, "name", "boy" },
        { "{\"ints\":{\"current_level\":4},\"strings\":[\"boy\"]}", "strings", 4, null, null },
    };

    /// <summary>
    /// Damage to one entry must not cost the player the others. This is a milder outcome than a
    /// full reset, and it has its own problem value.
    /// </summary>
    [Theory]
    [MemberData(nameof(EntriesOfTheWrongKind))]
    public void An_entry_of_the_wrong_kind_falls_back_to_its_default_and_every_good_entry_is_kept(
        string content, string badName, int level, string goodKey, string goodValue)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(PreferenceStore.FileName), content);
        var log = QuietLog();

        var store = PreferenceStore.Open(dir.Path, log);

        Assert.Equal(level, store.GetInt("current_level", 1));
        Assert.Equal(0, store.GetInt("current_score"));
        if (goodKey != null) Assert.Equal(goodValue, store.GetString(goodKey));
        Assert.Equal(StoreProblem.SomeEntriesDamaged, store.Problem);
        var line = Assert.Single(log.Recent, l => l.StartsWith("error:"));
        Assert.Contains($"\"{badName}\"", line);
        // A copy, not a move: until the next write the original stays where it was.
        Assert.Equal(content, File.ReadAllText(Assert.Single(KeptCopies(dir))));
        Assert.Equal(content, File.ReadAllText(dir.File(PreferenceStore.FileName)));

        // Nothing was set since Open, yet this flush has to write: the reopened store reports no
        // error, so the damaged text is gone from the file. Opening a store with bad entries
        // therefore leaves a write pending.
        store.Flush();
        var reopenLog = QuietLog();
        var again = PreferenceStore.Open(dir.Path, reopenLog);
        Assert.Equal(level, again.GetInt("current_level", 1));
        Assert.Equal(0, ErrorLines(reopenLog));
        // The repaired file gives no cause for another copy, so the one from the first open
        // remains alone.
        Assert.Single(KeptCopies(dir));
    }

    /// <summary>
    /// Neither store is flushed, so the second text is written by the test over the first. Both
    /// texts survive only if the two copies get different names, even when they are made in quick
    /// succession.
    /// </summary>
    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_kept_one()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(PreferenceStore.FileName), "first");
        PreferenceStore.Open(dir.Path, QuietLog());
        File.WriteAllText(dir.File(PreferenceStore.FileName), "second");
        PreferenceStore.Open(dir.Path, QuietLog());

        // The order in which the folder lists its files is not guaranteed, so the contents are
        // sorted before they are compared.
        var kept = KeptCopies(dir).Select(File.ReadAllText).OrderBy(s => s);
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    /// <summary>Ways a sound file can fail to be read for a passing reason.</summary>
    public static TheoryData<string> ReadFailures()
    {
        // These two cases work on any system and for any user. The permission case is added only
        // where the system would enforce it.
        var cases = new TheoryData<string> { "io-error", "folder-in-its-place" };
        // The system ignores file permissions for root, so there the seam and the folder stand in for it.
        if (!OperatingSystem.IsWindows() && Environment.UserName != "root") cases.Add("no-permission");
        return cases;
    }

    /// <summary>
    /// A file that cannot be read may still be sound, so it must be treated unlike a damaged one:
    /// no copy, no reset and no write over it. The store takes changes in memory for the session
    /// and reports that it is not saving.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadFailures))]
    public void A_file_that_cannot_be_read_is_left_untouched_and_the_game_plays_from_memory(string failure)
    {
        using var dir = new TempDir();
        string file = dir.File(PreferenceStore.FileName);
        Func<string, byte[]> read = null;
        switch (failure)
        {
            case "io-error":
                File.WriteAllText(file, "{\"ints\":{\"current_level\":7}}");
                // The file on disk is sound and holds level 7. Only the read handed to Open fails,
                // as a faulty disk would.
                read = _ => throw new IOException("Input/output error");
                break;
            case "folder-in-its-place":
                Directory.CreateDirectory(file);
                // A file inside the folder lets the test see later that the folder was not deleted
                // or replaced to make room for the store.
                File.WriteAllText(Path.Combine(file, "inside"), "x");
                break;
            case "no-permission":
                File.WriteAllText(file, "{\"ints\":{\"current_level\":7}}");
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.None);
                break;
        }
        var log = QuietLog();

        var store = PreferenceStore.Open(dir.Path, log, read);

        // The file says 7, so getting the default of 1 shows that nothing was loaded from it.
        Assert.Equal(1, store.GetInt("current_level", 1));
        store.SetInt("current_level", 9);
        Assert.Equal(9, store.GetInt("current_level", 1));
        store.Flush();
        // Even a flush that asks for a retry must not write here, since it would put 9 over
        // progress that was never read.
        store.Flush(retryFailed: true);
        Assert.False(store.IsPersistent);
        Assert.Equal(StoreProblem.NotSaving, store.Problem);
        Assert.Equal(1, ErrorLines(log));
        Assert.Empty(KeptCopies(dir));
        Assert.False(File.Exists(dir.File(PreferenceStore.FileName + ".tmp")));
        if (failure == "folder-in-its-place")
            Assert.True(File.Exists(Path.Combine(file, "inside")));
        else
        {
            // The permission has to be given back before the reopen, or the check itself could not
            // read the file. It then finds 7 and not the 9 set in memory, which proves that the
            // file was left alone.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(7, PreferenceStore.Open(dir.Path, QuietLog()).GetInt("current_level", 1));
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_leaves_the_store_in_memory_with_one_error_line()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("not-a-folder"), "x");
        var log = QuietLog();
        // A folder under a plain file cannot exist, whatever the user's rights.
        var store = PreferenceStore.Open(Path.Combine(dir.File("not-a-folder"), "data"), log);

        store.SetInt("coins", 40);
        store.Flush();
        store.SetString("name", "boy");
        // A second change and a second flush fail for the same reason, and the log must still hold
        // one error line, not one for each attempt.
        store.Flush();
        Assert.Equal(40, store.GetInt("coins"));
        Assert.Equal("boy", store.GetString("name"));
        Assert.False(store.IsPersistent);
        Assert.Equal(StoreProblem.NotSaving, store.Problem);
        Assert.Equal(1, ErrorLines(log));
    }

    /// <summary>
    /// Follows one store through a run of failures and out of it. The file must keep its last good
    /// value throughout, and the values set during the failures must reach it once writing works
    /// again.
    /// </summary>
    [Fact]
    public void A_failed_write_keeps_the_old_file_and_is_tried_again_at_the_next_write()
    {
        using var dir = new TempDir();
        var first = PreferenceStore.Open(dir.Path, QuietLog());
        first.SetInt("coins", 10);
        first.Flush();
        // Make the write impossible for a while: the temporary file's path is a folder.
        string tmp = dir.File(PreferenceStore.FileName + ".tmp");
        Directory.CreateDirectory(tmp);
        var log = QuietLog();
        var store = PreferenceStore.Open(dir.Path, log);
        // The folder at the temporary path blocks writing but not reading, so the store opens
        // normally with 10.
        Assert.Equal(10, store.GetInt("coins"));

        store.SetInt("coins", 20);
        store.Flush();
        store.SetInt("coins", 30);
        store.Flush();
        Assert.Equal(30, store.GetInt("coins"));
        Assert.False(store.IsPersistent);
        Assert.Equal(StoreProblem.NotSaving, store.Problem);
        Assert.Equal(1, ErrorLines(log)); // one line for the whole run of failures
        Assert.Equal(10, PreferenceStore.Open(dir.Path, QuietLog()).GetInt("coins")); // the old file is intact

        Directory.Delete(tmp);
        // This sets only the name, yet the reopened store must also have 30 coins: a write holds
        // the whole store, so values from the failed writes go out with it.
        store.SetString("name", "boy");
        store.Flush();
        Assert.True(store.IsPersistent);
        Assert.Equal(StoreProblem.None, store.Problem);
        var again = PreferenceStore.Open(dir.Path, QuietLog());
        Assert.Equal(30, again.GetInt("coins"));
        Assert.Equal("boy", again.GetString("name"));
    }

    /// <summary>
    /// TakeNewProblem gives a problem to the first caller and None after that, so a caller can show
    /// a message once. Problem keeps its value for as long as the state lasts.
    /// </summary>
    [Fact]
    public void A_new_problem_is_handed_out_once()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(PreferenceStore.FileName), "damaged");
        var store = PreferenceStore.Open(dir.Path, QuietLog());
        Assert.Equal(StoreProblem.ResetFromDamagedFile, store.TakeNewProblem());
        Assert.Equal(StoreProblem.None, store.TakeNewProblem());
        Assert.Equal(StoreProblem.ResetFromDamagedFile, store.Problem);

        // A folder at the temporary path makes the next write fail. That is a new problem, so it
        // is handed out even though an earlier one was already taken.
        Directory.CreateDirectory(dir.File(PreferenceStore.FileName + ".tmp"));
        store.SetInt("coins", 1);
        store.Flush();
        Assert.Equal(StoreProblem.NotSaving, store.TakeNewProblem());
        Assert.Equal(StoreProblem.None, store.TakeNewProblem());
        Assert.Equal(StoreProblem.None, PreferenceStore.InMemory().TakeNewProblem());
    }

    sealed partial class SetsEachFrame : Component
    {
        public string SeenBeforeTheFrameEnded;
        /// <summary>
        /// Makes several changes in one frame and then reads the file while the frame is still
        /// running. In frame 5 it stores 5, then 1005, then the note "frame 5", and a read must
        /// already give 1005. The file must exist before the first frame, or ReadAllText throws.
        /// </summary>
        protected override void Update()
        {
            int frame = Time.FrameCount;
            Runtime.Store.SetInt("frame", frame);
            Runtime.Store.SetInt("frame", frame + 1000); // only the last of several writes in a frame counts
            Runtime.Store.SetString("note", "frame " + frame);
            Assert.Equal(frame + 1000, Runtime.Store.GetInt("frame"));
            SeenBeforeTheFrameEnded = File.ReadAllText(Runtime.Store.FilePath);
        }
    }

    /// <summary>
    /// Reads the file itself and not the store, so a value that is only in memory cannot pass. The
    /// element is cloned because it would be unusable once the document is disposed. A missing
    /// section or key throws, which fails the test.
    /// </summary>
    static JsonElement OnDisk(string path, string section, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty(section).GetProperty(key).Clone();
    }

    [Fact]
    public void What_a_frame_stores_is_in_the_file_once_the_frame_ends_in_one_write_and_pause_and_quit_write_the_rest()
    {
        using var dir = new TempDir();
        var d = new HeadlessDriver(dir.Path);
        var store = d.Runtime.Store;
        // This first write creates the file that the component reads during its first frame.
        store.SetInt("frame", -1);
        store.Flush();
        SetsEachFrame setter = null;
        d.Start(new SceneList().Add("s", _ => setter = new SceneObject("o").AddComponent<SetsEachFrame>()));

        for (int i = 0; i < 3; i++)
        {
            int writes = store.WritesDone;
            d.Step();
            int frame = d.Runtime.Time.FrameCount;
            // Three set calls in the frame must add up to one write.
            Assert.Equal(writes + 1, store.WritesDone);
            Assert.Equal(frame + 1000, OnDisk(store.FilePath, "ints", "frame").GetInt32());
            Assert.Equal("frame " + frame, OnDisk(store.FilePath, "strings", "note").GetString());
            // The text seen during the frame must not have this frame's note yet. The quotes are
            // part of the search, so "frame 1" does not match "frame 10".
            Assert.DoesNotContain($"\"frame {frame}\"", setter.SeenBeforeTheFrameEnded);
        }

        setter.Enabled = false;
        int quiet = store.WritesDone;
        d.Step(3);
        Assert.Equal(quiet, store.WritesDone); // a frame that changed nothing writes nothing

        // No frame is stepped between the set and the pause, so the pause itself has to write the
        // value. The same holds for the shutdown below.
        store.SetInt("paused", 1);
        d.Runtime.SetApplicationPaused(true);
        Assert.Equal(1, OnDisk(store.FilePath, "ints", "paused").GetInt32());

        store.SetInt("quit", 1);
        d.Runtime.Shutdown();
        Assert.Equal(1, OnDisk(store.FilePath, "ints", "quit").GetInt32());
    }

    /// <summary>
    /// Each round starts a writer on the same folder, kills it after a random delay and inspects
    /// what is left. A write that changed the file in place could be caught half done, so this
    /// guards the rule that the file is replaced as a whole.
    /// </summary>
    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_readable_store_holding_one_whole_frame()
    {
        using var dir = new TempDir();
        // The seed is fixed so that the delays repeat from run to run, though the exact moment of
        // the kill still varies with the system's timing.
        var rng = new Random(20240611);
        int last = 0;
        for (int round = 0; round < 6; round++)
        {
            using (var child = StartWriter(dir.Path))
            {
                // Waiting for this line keeps process start-up out of the delay. ReadLine gives
                // null if the writer ended without output, and its error stream then explains the
                // failure.
                var ready = child.StandardOutput.ReadLine();
                if (ready == null || !ready.StartsWith("ready "))
                    Assert.Fail($"the writer did not start: {child.StandardError.ReadToEnd()}");
                Thread.Sleep(rng.Next(0, 120));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            var raw = File.ReadAllBytes(dir.File(PreferenceStore.FileName));
            using (JsonDocument.Parse(raw)) { } // the file on disk parses as it stands

            var log = QuietLog();
            var store = PreferenceStore.Open(dir.Path, log);
            Assert.Equal(0, ErrorLines(log));
            int counter = store.GetInt("counter");
            // The counter must grow from round to round, which shows that the writer carries on
            // from the stored state and that its writes do arrive.
            Assert.True(counter > last, $"round {round}: counter {counter} did not move past {last}");
            var payload = store.GetString("payload");
            int colon = payload.IndexOf(':');
            int n = int.Parse(payload[..colon]);
            // Both are set in the same round and written in one go: the file never holds half a round.
            Assert.Equal(counter, n);
            // Length and letter both follow from the number before the colon. For 1000 the rest is
            // 20000 + 23 = 20023 characters, all of them 'm', as 1000 % 26 is 12. A mix of two
            // writes would break one of these checks.
            Assert.Equal(20000 + n % 977, payload.Length - colon - 1);
            Assert.All(payload[(colon + 1)..], ch => Assert.Equal((char)('a' + n % 26), ch));
            last = counter;
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    internal static Process StartWriter(string dataDir) => WriterProcess.Start("StoreWriter", dataDir);

    /// <summary>
    /// When the damaged file cannot be copied aside, it is the only record of the player's
    /// progress, so the store must stop saving altogether.
    /// </summary>
    [Fact]
    public void A_damaged_file_whose_copy_fails_leaves_no_copy_and_is_never_written_over()
    {
        using var dir = new TempDir();
        const string damaged = "{\"ints\":{\"current_level\":6,\"current_score\":9";
        File.WriteAllText(dir.File(PreferenceStore.FileName), damaged);
        var faults = new StoreFaults { BeforeCopy = _ => throw new IOException("No space left on device") };

        var store = PreferenceStore.Open(dir.Path, QuietLog(), faults);
        // The text breaks off inside the score, but the level before it is complete and is still
        // recovered.
        Assert.Equal(6, store.GetInt("current_level", 1));
        Assert.Equal(StoreProblem.NotSaving, store.Problem);
        Assert.Empty(KeptCopies(dir));

        // Later changes, frames, pauses and the quit all leave the only copy of the player's progress alone.
        store.SetInt("current_level", 7);
        store.Flush();
        store.Flush(retryFailed: true);
        store.SetInt("current_score", 100);
        // A value set after the failure and a forced retry still must not bring the store to
        // write.
        store.Flush(retryFailed: true);
        Assert.Equal(damaged, File.ReadAllText(dir.File(PreferenceStore.FileName)));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
        Assert.Equal(7, store.GetInt("current_level", 1));
    }

    /// <summary>
    /// An ordinary frame does not repeat a failed write unless something new was set, so pause and
    /// quit are the moments that must try again. Otherwise the last change would be lost although
    /// the disk has room again.
    /// </summary>
    [Fact]
    public void Pause_and_quit_retry_a_write_that_failed_even_when_nothing_new_was_set()
    {
        using var dir = new TempDir();
        bool diskFull = true;
        // The hook reads the local variable each time it runs, so the test can fill and free the
        // disk between steps.
        var faults = new StoreFaults { BeforeWrite = _ => { if (diskFull) throw new IOException("No space left on device"); } };
        var d = new HeadlessDriver(dir.Path);
        // Nothing has been set, so this creates no file. The check further down that the file does
        // not exist relies on that.
        d.Runtime.Store.Flush();
        var store = PreferenceStore.Open(dir.Path, QuietLog(), faults);
        // The runtime has to use the store with the fault hook, because its own frame, pause and
        // shutdown code decides when to flush and whether to retry.
        typeof(Runtime).GetProperty(nameof(Runtime.Store))!.SetValue(d.Runtime, store);
        d.Start(new SceneList().Add("s", _ => { }));

        store.SetInt("paused", 1);
        d.Step(); // the frame's write fails
        Assert.False(store.IsPersistent);
        diskFull = false;
        d.Step(3); // frames that set nothing new do not retry
        Assert.False(File.Exists(store.FilePath));
        d.Runtime.SetApplicationPaused(true);
        Assert.Equal(1, OnDisk(store.FilePath, "ints", "paused").GetInt32());
        d.Runtime.SetApplicationPaused(false);

        diskFull = true;
        store.SetInt("quit", 1);
        d.Step();
        diskFull = false;
        d.Runtime.Shutdown();
        Assert.Equal(1, OnDisk(store.FilePath, "ints", "quit").GetInt32());
    }

    /// <summary>
    /// Moving a new file onto the link's path would replace the link with a plain file and leave
    /// the target stale. The write therefore has to go to the file the link points at.
    /// </summary>
    [Fact]
    public void A_store_file_that_is_a_symbolic_link_stays_one_and_its_target_is_written()
    {
        using var dir = new TempDir();
        var elsewhere = Directory.CreateDirectory(dir.File("synced")).FullName;
        var target = Path.Combine(elsewhere, "progress.json");
        File.WriteAllText(target, "{\"ints\":{\"current_level\":3}}");
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        var link = Path.Combine(data, PreferenceStore.FileName);
        File.CreateSymbolicLink(link, target);

        var store = PreferenceStore.Open(data, QuietLog());
        Assert.Equal(3, store.GetInt("current_level", 1));
        store.SetInt("current_level", 4);
        store.Flush();

        // The link must still point at the same target, and the new level must be in the target
        // itself.
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal(4, OnDisk(target, "ints", "current_level").GetInt32());
        Assert.Equal(4, PreferenceStore.Open(data, QuietLog()).GetInt("current_level", 1));
    }
}
