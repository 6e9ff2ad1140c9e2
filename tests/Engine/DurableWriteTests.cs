/*
 * Records the disk operations behind a file write and can make one of them fail, to pin both their
 * order and what survives a failure. RecordingSteps logs a name for each operation and then does
 * the real work, so the files asserted on are really written, in a temporary folder. It reaches
 * the code under test through StoreFaults for PreferenceStore, or as an argument to
 * WholeFile.Write.
 */
namespace Stackrun.Tests.Engine;

/// <summary>The one way every kept file is written, and the store's use of it, watched step by step.</summary>
public class DurableWriteTests
{
    sealed class RecordingSteps : DiskSteps
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Compared with the whole logged name, so a rename matches only with both file names in
        /// it. Null lets every step through.
        /// </summary>
        public string FailAt;

        /// <summary>
        /// Logs before throwing, and runs before the base call, so a failed step appears in Seen
        /// but never does its disk work.
        /// </summary>
        void Step(string name)
        {
            Seen.Add(name);
            if (name == FailAt) throw new IOException("No space left on device");
        }

        public override FileStream Create(string path) { Step("create " + Path.GetFileName(path)); return base.Create(path); }
        public override void Write(FileStream file, ReadOnlySpan<byte> bytes) { Step("write"); base.Write(file, bytes); }
        public override void FlushToDisk(FileStream file) { Step("flush to disk"); base.FlushToDisk(file); }
        public override void Rename(string from, string to) { Step($"rename {Path.GetFileName(from)} to {Path.GetFileName(to)}"); base.Rename(from, to); }
        public override void SyncFolder(string folder) { Step("sync folder"); base.SyncFolder(folder); }
    }

    static readonly string[] InOrder =
    {
        "create preferences.json.tmp", "write", "flush to disk", "rename preferences.json.tmp to preferences.json", "sync folder",
    };

    [Fact]
    public void The_store_writes_a_synced_temporary_file_then_renames_it_then_syncs_the_folder_and_an_unchanged_value_writes_nothing()
    {
        using var dir = new TempDir();
        var steps = new RecordingSteps();
        var store = PreferenceStore.Open(dir.Path, new Log(null, echoToConsole: false), new StoreFaults { Steps = steps });
        store.SetInt("current_level", 4);
        store.SetString("unlocked", "boy");
        store.Flush();
        Assert.Equal(InOrder, steps.Seen);

        // With the same values set again, neither flush may reach a disk step, not even the one
        // that retries failures.
        steps.Seen.Clear();
        store.SetInt("current_level", 4);
        store.SetString("unlocked", "boy");
        store.Flush();
        store.Flush(retryFailed: true);
        Assert.Empty(steps.Seen);
        Assert.Equal(1, store.WritesDone);
    }

    [Theory]
    [InlineData("write")]
    [InlineData("flush to disk")]
    [InlineData("rename preferences.json.tmp to preferences.json")]
    public void A_write_that_fails_at_any_step_leaves_the_old_file_and_no_temporary_one(string failAt)
    {
        using var dir = new TempDir();
        string file = dir.File(PreferenceStore.FileName);
        File.WriteAllText(file, "{\"ints\":{\"current_level\":7}}");
        var steps = new RecordingSteps { FailAt = failAt };
        var store = PreferenceStore.Open(dir.Path, new Log(null, echoToConsole: false), new StoreFaults { Steps = steps });
        store.SetInt("current_level", 8);
        store.Flush();

        // The failed flush does not throw; it shows only as IsPersistent turning false, with level
        // 7 still on disk.
        Assert.False(store.IsPersistent);
        Assert.Equal("{\"ints\":{\"current_level\":7}}", File.ReadAllText(file));
        Assert.False(File.Exists(file + ".tmp"));
        // With the fault lifted, the retry writes the 8 the store still holds, and a newly opened
        // store reads it back from the file.
        steps.FailAt = null;
        store.Flush(retryFailed: true);
        Assert.True(store.IsPersistent);
        Assert.Equal(8, PreferenceStore.Open(dir.Path, new Log(null, echoToConsole: false)).GetInt("current_level"));
    }

    [Fact]
    public void A_small_file_goes_through_the_same_steps()
    {
        using var dir = new TempDir();
        var steps = new RecordingSteps();
        WholeFile.Write(dir.File("window.json"), "{}"u8, steps);
        Assert.Equal(
            new[] { "create window.json.tmp", "write", "flush to disk", "rename window.json.tmp to window.json", "sync folder" },
            steps.Seen);
        Assert.Equal("{}", File.ReadAllText(dir.File("window.json")));
    }
}
