using System.Diagnostics;
using System.Text.Json;

namespace Stackrun.Tests.Engine;

public class PreferenceStoreTests
{
    static Log QuietLog() => new(null, echoToConsole: false);

    static int ErrorLines(Log log) => log.Recent.Count(l => l.StartsWith("error:"));

    [Fact]
    public void Missing_keys_read_as_defaults_and_values_survive_a_reopen()
    {
        using var dir = new TempDir();
        var store = PreferenceStore.Open(dir.Path, QuietLog());
        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal(7, store.GetInt("level", 7));
        Assert.Equal("", store.GetString("name"));

        store.SetInt("level", 12);
        store.SetInt("negative", int.MinValue);
        store.SetString("name", "boy+block0 \"quoted\" ünï");
        store.SetString("empty", "");

        var again = PreferenceStore.Open(dir.Path, QuietLog());
        Assert.Equal(12, again.GetInt("level"));
        Assert.Equal(12, again.GetInt("level", 7));
        Assert.Equal(int.MinValue, again.GetInt("negative"));
        Assert.Equal("boy+block0 \"quoted\" ünï", again.GetString("name"));
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "fallback"));
        Assert.Equal(0, again.GetInt("name")); // a string key is not an integer
        Assert.False(File.Exists(dir.File(PreferenceStore.FileName + ".tmp")));
    }

    [Theory]
    [InlineData("{\"ints\":{\"level\":")]            // cut off in the middle
    [InlineData("")]                                  // empty file
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"level\":\"three\"}}")]  // wrong type
    [InlineData("{\"ints\":{\"level\":99999999999}}")] // beyond 32 bits
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_kept_beside_the_store_starts_from_defaults_and_one_line_says_so(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(PreferenceStore.FileName), content);
        var log = QuietLog();

        var store = PreferenceStore.Open(dir.Path, log);

        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal(1, ErrorLines(log));
        var kept = Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".corrupt-*");
        Assert.Single(kept);
        Assert.Equal(content, File.ReadAllText(kept[0]));
        Assert.Contains(Path.GetFileName(kept[0]), log.Recent.Single(l => l.StartsWith("error:")));

        // The store goes on working and persisting.
        store.SetInt("level", 3);
        Assert.True(store.IsPersistent);
        Assert.Equal(3, PreferenceStore.Open(dir.Path, QuietLog()).GetInt("level"));
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_kept_one()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(PreferenceStore.FileName), "first");
        PreferenceStore.Open(dir.Path, QuietLog());
        File.WriteAllText(dir.File(PreferenceStore.FileName), "second");
        PreferenceStore.Open(dir.Path, QuietLog());

        var kept = Directory.GetFiles(dir.Path, PreferenceStore.FileName + ".corrupt-*").Select(File.ReadAllText).OrderBy(s => s);
        Assert.Equal(new[] { "first", "second" }, kept);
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
        store.SetString("name", "boy");
        Assert.Equal(40, store.GetInt("coins"));
        Assert.Equal("boy", store.GetString("name"));
        Assert.False(store.IsPersistent);
        Assert.Equal(1, ErrorLines(log));
    }

    [Fact]
    public void A_store_file_that_cannot_be_replaced_keeps_values_in_memory_with_one_error_line_and_loses_nothing_stored()
    {
        using var dir = new TempDir();
        var first = PreferenceStore.Open(dir.Path, QuietLog());
        first.SetInt("coins", 10);
        // Make the rename target impossible: the tmp path is a folder now.
        Directory.CreateDirectory(dir.File(PreferenceStore.FileName + ".tmp"));
        var log = QuietLog();
        var store = PreferenceStore.Open(dir.Path, log);
        Assert.Equal(10, store.GetInt("coins"));

        store.SetInt("coins", 20);
        store.SetInt("coins", 30);
        Assert.Equal(30, store.GetInt("coins"));
        Assert.False(store.IsPersistent);
        Assert.Equal(1, ErrorLines(log));
        Assert.Equal(10, PreferenceStore.Open(dir.Path, QuietLog()).GetInt("coins")); // the old file is intact
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_readable_store_holding_a_written_value()
    {
        using var dir = new TempDir();
        var rng = new Random(20240611);
        int last = 0;
        for (int round = 0; round < 6; round++)
        {
            using (var child = StartWriter(dir.Path))
            {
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
            Assert.True(counter > last, $"round {round}: counter {counter} did not move past {last}");
            var payload = store.GetString("payload");
            int colon = payload.IndexOf(':');
            int n = int.Parse(payload[..colon]);
            // The payload is written right after the counter, so it names this counter or the one before.
            Assert.True(n == counter || n == counter - 1, $"payload {n} with counter {counter}");
            Assert.Equal(20000 + n % 977, payload.Length - colon - 1);
            Assert.All(payload[(colon + 1)..], ch => Assert.Equal((char)('a' + n % 26), ch));
            last = counter;
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }

    static Process StartWriter(string dataDir)
    {
        var dll = WriterPath();
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(dataDir);
        return Process.Start(psi);
    }

    // The writer is built by the test project's build (a reference that is not linked in); find its output
    // for the same configuration as this test assembly.
    static string WriterPath()
    {
        var here = Path.GetDirectoryName(typeof(PreferenceStoreTests).Assembly.Location); // tests/bin/<Config>/<tfm>
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here));
        var testsDir = Path.GetFullPath(Path.Combine(here, "..", "..", ".."));
        var dll = Path.Combine(testsDir, "StoreWriter", "bin", config, tfm, "Stackrun.StoreWriter.dll");
        Assert.True(File.Exists(dll), $"the store writer was not built: {dll}");
        return dll;
    }
}
