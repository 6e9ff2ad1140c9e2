/*
 * Puts one faulty store on disk per theory row, starts the game on it and compares level, balance
 * and log with that row. The fault's name picks the bytes in a switch; "oversized" has no arm and
 * gets a sparse file instead, and "folder-is-a-file" blocks the data folder itself. Once the game
 * has closed, the damaged file must be found set aside and the store written in its place must
 * open without a message.
 */
using System.Text;

namespace Stackrun.Tests.Game;

/// <summary>
/// The game started on a damaged, odd or unreachable store: it starts and plays, keeps every value the
/// file still held, keeps the file's bytes, and says what happened in one line of the log.
/// </summary>
public class StoreFaultTests
{
    /// <summary>
    /// Holds three entries, two ints and a string; the counts of kept entries in the rows below are
    /// counted from it.
    /// </summary>
    const string Whole = "{\"ints\":{\"current_level\":4,\"current_score\":250},\"strings\":{\"UnlockedCharacters\":\"boy+girl\"}}";

    /// <summary>
    /// An entry is kept only if its end was read. Cut before "boy", both ints are complete, so 2
    /// are kept. Cut to "25", the balance may lack digits and is dropped, leaving 1. A comma after
    /// 250 proves that number complete, so it stays.
    /// </summary>
    public static TheoryData<string, int, int, string> Faults => new()
    {
        // the fault, the level and balance the game then has, what the one line says
        { "empty", 1, 0, "is damaged" },
        { "truncated", 4, 250, "the 2 entries before the damage are kept" },
        { "truncated-in-a-number", 4, 0, "the 1 entries before the damage are kept" },
        { "truncated-after-a-number-and-its-comma", 4, 250, "the 2 entries before the damage are kept" },
        { "a-key-written-twice", 4, 250, "entries written twice: \"current_level\"" },
        { "binary", 1, 0, "is damaged" },
        { "binary-after-a-whole-store", 4, 250, "the 3 entries before the damage are kept" },
        { "oversized", 1, 0, "moved aside whole" },
        { "large-but-sound", 4, 250, null },
        { "wrong-type", 4, 0, "\"current_score\"" },
        { "folder-is-a-file", 1, 0, "cannot be used" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_game_starts_keeps_what_the_file_held_and_says_what_happened_once(string fault, int level, int balance, string said)
    {
        var root = Path.Combine(Path.GetTempPath(), "stackrun-fault-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // The data path lies inside a root of its own, so the clean-up works whether it ends up as
        // a folder or as a file.
        var dir = Path.Combine(root, "data");
        string file = Path.Combine(dir, PreferenceStore.FileName);
        byte[] original = null;
        long length = 0;
        try
        {
            if (fault == "folder-is-a-file") File.WriteAllText(dir, "not a folder");
            else
            {
                Directory.CreateDirectory(dir);
                // In the row with a key written twice, level 2 comes before level 4 and the game
                // is expected to have 4, so the later value wins.
                original = fault switch
                {
                    "empty" => Array.Empty<byte>(),
                    "truncated" => Encoding.UTF8.GetBytes(Whole[..Whole.IndexOf("\"boy")]),
                    "truncated-in-a-number" => Encoding.UTF8.GetBytes(Whole[..(Whole.IndexOf("250") + 2)]),
                    "truncated-after-a-number-and-its-comma" => Encoding.UTF8.GetBytes("{\"ints\":{\"current_level\":4,\"current_score\":250,"),
                    "a-key-written-twice" => Encoding.UTF8.GetBytes(Whole.Replace("{\"current_level\":4", "{\"current_level\":2,\"current_level\":4")),
                    "binary" => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0, 0, 0, 0x0D, 0xFF, 0xFE, 0x00, 0x01 },
                    "binary-after-a-whole-store" => Encoding.UTF8.GetBytes(Whole).Concat(new byte[] { 0, 0xFF, 0x13, 0x37 }).ToArray(),
                    "large-but-sound" => Encoding.UTF8.GetBytes(Whole + new string(' ', 3 << 20)),
                    "wrong-type" => Encoding.UTF8.GetBytes("{\"ints\":{\"current_level\":4,\"current_score\":\"lots\"}}"),
                    _ => null,
                };
                if (original != null) File.WriteAllBytes(file, original);
                else
                {
                    // Sparse: far over the limit on paper, no time or disk spent to make it.
                    using var fs = new FileStream(file, FileMode.Create);
                    // A sound store stands at the start of the oversized file, yet the row expects
                    // level 1 and balance 0: past the size limit the content is not used.
                    fs.Write(Encoding.UTF8.GetBytes(Whole));
                    fs.SetLength(PreferenceStore.MaxFileBytes + 4096);
                }
                length = new FileInfo(file).Length;
            }

            // The game is disposed at the end of this block, before the files it leaves behind are
            // examined.
            using (var g = new GameFixture(dataDir: dir))
            {
                Assert.True(g.Driver.StepUntil(() => g.Manager != null && g.Manager.IdleReadyForInput, 600), "the level is ready to play");
                // The default of 1 is what the rows with nothing kept get.
                Assert.Equal(level, g.Store.GetInt("current_level", 1));
                Assert.Equal(balance, g.Store.GetInt("current_score"));
                Assert.Equal(level.ToString(), g.Manager.sceneIndex.Text);
                var errors = g.Runtime.Log.Recent.Where(l => l.StartsWith("error:")).ToList();
                if (said == null) Assert.Empty(errors);
                else Assert.Contains(said, Assert.Single(errors));
                g.TapPlay(); // and it plays
                g.Driver.Step(30);
                Assert.True(g.Manager.RunInProgress);
            }

            // These two cases have no damaged store to set aside. The return still passes through
            // the finally block, which deletes the folder.
            if (fault is "folder-is-a-file" or "large-but-sound") return;
            // The damaged file's bytes are kept beside the store, whole.
            var aside = Assert.Single(Directory.GetFiles(dir, PreferenceStore.FileName + ".corrupt-*"));
            // The sparse file is compared by length, which avoids reading all of it into memory.
            if (original != null) Assert.Equal(original, File.ReadAllBytes(aside));
            else Assert.Equal(length, new FileInfo(aside).Length);
            // And the store written in its place opens cleanly with what was kept.
            var log = new Log(null, echoToConsole: false);
            var again = PreferenceStore.Open(dir, log);
            Assert.Empty(log.Recent);
            Assert.Equal(level, again.GetInt("current_level", 1));
            Assert.Equal(balance, again.GetInt("current_score"));
        }
        finally { Directory.Delete(root, true); }
    }
}
