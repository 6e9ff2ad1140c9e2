/*
 * Puts level files into a temporary data folder before the game starts, then looks for them on the
 * levels screen and plays one to its win. An entry is found by its file name without the
 * extension, while the session knows the chosen level by the name written inside the file. The
 * second test has a data folder without a levels folder and expects no heading for the group.
 */
using Stackrun.Game;
using Stackrun.Game.Levels;
using Stackrun.Tests.Engine;

namespace Stackrun.Tests.Game.Meta;

/// <summary>The player's own level files, in the data folder's "levels" folder, on the levels screen as a group of their own.</summary>
public class MadeHereLevelsTests
{
    /// <summary>
    /// Cubes and no walls, so the run is won without any steering from the test.
    /// </summary>
    const string Mine = """{ "name": "Mine", "speed": 12, "segments": [ { "length": 60, "cubes": [ { "at": 10, "count": 3 } ] } ] }""";

    [Fact]
    public void Files_in_the_levels_folder_are_listed_made_here_a_refused_one_greyed_with_its_sentence_and_playing_one_keeps_the_stored_level()
    {
        using var dir = new TempDir();
        var folder = Path.Combine(dir.Path, MadeHereLevels.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "mine.json"), Mine);
        // The wall kind "glass" is what gets this file refused, and the sentence shown has to
        // quote it.
        File.WriteAllText(Path.Combine(folder, "broken.json"), """{ "name": "B", "speed": 12, "segments": [ { "length": 60, "walls": [ { "at": 10, "kind": "glass" } ] } ] }""");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a level");
        using var g = new GameFixture(dataDir: dir.Path, seed: s => s.SetInt("current_level", 3));

        var screen = g.Manager.levelsScreen;
        Assert.True(g.Driver.Tap(screen.opener));
        g.Driver.Step(2);
        Assert.True(g.Driver.Shows(MadeHereLevels.Title));
        var mine = screen.Find("mine");
        var broken = screen.Find("broken");
        Assert.NotNull(mine);
        Assert.NotNull(broken);
        Assert.True(mine.Interactable);
        Assert.False(broken.Interactable);
        var sentence = g.Driver.VisibleTexts().Find(t => t.Contains("broken.json is refused"));
        Assert.NotNull(sentence);
        // The sentence may be broken over several lines on screen, so line breaks become spaces
        // before the search.
        Assert.Contains("\"glass\"", sentence.Replace("\n", " "));
        // Two .json files make two entries; notes.txt must not add a third.
        Assert.Equal(2, screen.Entries.Count(e => e.entry.Key.StartsWith("levels/", StringComparison.Ordinal)));

        Assert.True(g.Driver.Tap(mine));
        g.Driver.Step(3);
        // A level made here counts as played again even on its first run, which is why the win
        // below leaves stored level 3 alone.
        Assert.True(g.Session.Play.Again);
        Assert.Equal("Mine", g.Session.Play.Chosen.Level.Name);
        g.TapPlay();
        // Either panel ends the wait, so a lost run fails on the next line with its own message
        // and not by running out of frames.
        Assert.True(g.Driver.StepUntil(() => g.Manager.WinPanelView.SceneObject.ActiveSelf || g.Manager.LoosePanelView.SceneObject.ActiveSelf, 60 * 30), "the run ends");
        Assert.True(g.Manager.WinPanelView.SceneObject.ActiveSelf, "the straight road with its cubes is won");
        g.Driver.Step(3);
        Assert.Equal(3, g.Store.GetInt("current_level"));
    }

    [Fact]
    public void Without_a_levels_folder_there_is_no_such_group()
    {
        using var dir = new TempDir();
        using var g = new GameFixture(dataDir: dir.Path, seed: s => s.SetInt("current_level", 2));
        Assert.True(g.Driver.Tap(g.Manager.levelsScreen.opener));
        g.Driver.Step(2);
        Assert.False(g.Driver.Shows(MadeHereLevels.Title));
    }
}
