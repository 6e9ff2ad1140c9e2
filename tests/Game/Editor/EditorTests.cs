/*
 * Drives the level editor through taps, drags, buttons and keys, and judges the result mostly by
 * parsing the file it saved. Taps name a spot on the road, which the fixture turns into a screen
 * point, so placed positions are compared within a range. One test leaves the editor out and sends
 * the shipped levels through writer and reader. The last class places a piece without the pointer,
 * by moving the focus.
 */
using Stackrun.Game.Editor;
using Stackrun.Game.Levels;

namespace Stackrun.Tests.Game.Editor;

/// <summary>Making a level with the pointer and the keys: every change is in the file at once, as the reader reads it.</summary>
public class EditorTests
{
    [Fact]
    public void A_new_file_is_a_short_road_saved_at_once_and_the_pointer_places_a_wall_and_a_row_of_cubes()
    {
        using var e = new EditorFixture();
        Assert.Single(e.Saved.Segments);
        e.Tool("ToolWall");
        e.TapRoad(0, 36f);
        e.Tool("ToolCubes");
        e.TapRoad(0, 24f, 1f);
        var saved = e.Saved;
        var wall = Assert.Single(saved.Segments[0].Walls);
        // The spot goes from road to screen and back to road, so half a unit of drift is allowed
        // either way.
        Assert.InRange(wall.At, 35.5f, 36.5f);
        var row = Assert.Single(saved.Segments[0].Cubes);
        Assert.Equal(3, row.Count);
        Assert.InRange(row.At, 23.5f, 24.5f);
        Assert.InRange(row.X, 0.8f, 1.2f);
        Assert.False(row.Wrong);
        // What the editor shows is what it saved.
        Assert.Equal(File.ReadAllText(e.Path), e.Editor.Draft.Text);
    }

    /// <summary>
    /// Three changes make three undo steps: place, drag, delete. The drag moves the pointer in
    /// several steps yet counts as one change, so a single undo takes the wall from 44 straight
    /// back to 30.
    /// </summary>
    [Fact]
    public void A_piece_is_dragged_to_a_new_place_taken_away_with_delete_and_every_step_undone_and_redone()
    {
        using var e = new EditorFixture();
        e.Tool("ToolWall");
        e.TapRoad(0, 30f);
        // The press lands on the wall just placed, so it must move that wall and not add a second
        // one; Assert.Single below would catch that.
        e.Drag(e.ScreenOf(0, 30f), e.ScreenOf(0, 44f));
        Assert.InRange(Assert.Single(e.Saved.Segments[0].Walls).At, 43.5f, 44.5f);

        e.Driver.PressButtons(InputButtons.Delete);
        Assert.Empty(e.Saved.Segments[0].Walls);

        e.Driver.PressButtons(InputButtons.Undo);
        Assert.InRange(Assert.Single(e.Saved.Segments[0].Walls).At, 43.5f, 44.5f);
        e.Driver.PressButtons(InputButtons.Undo);
        Assert.InRange(Assert.Single(e.Saved.Segments[0].Walls).At, 29.5f, 30.5f);
        e.Driver.PressButtons(InputButtons.Undo);
        Assert.Empty(e.Saved.Segments[0].Walls);
        // Two redos bring back the placing and the drag but stop short of the delete, so the wall
        // stands at 44 again.
        e.Driver.PressButtons(InputButtons.Redo);
        e.Driver.PressButtons(InputButtons.Redo);
        Assert.InRange(Assert.Single(e.Saved.Segments[0].Walls).At, 43.5f, 44.5f);
    }

    [Fact]
    public void The_palette_grows_a_wall_adds_turns_steps_and_a_theme_and_the_file_keeps_the_shipped_format()
    {
        using var e = new EditorFixture();
        e.Tool("ToolWall");
        e.TapRoad(0, 40f);
        // No tap comes between, so the presses act on the wall just placed: it must end 3 high and
        // still be the only one.
        e.Tool("BiggerButton");
        e.Tool("BiggerButton");
        e.Tool("TurnRightButton");
        // The road runs sideways now: the next turn can only lead back ahead, whichever is asked for.
        e.Tool("TurnRightButton");
        e.Tool("FewerStepsButton");
        e.Tool("ThemeButton");
        var saved = e.Saved;
        Assert.Equal(3, Assert.Single(saved.Segments[0].Walls).Height);
        // The first stretch has no turn. The second request for a right turn is stored as left,
        // which undoes the sideways heading.
        Assert.Equal(new[] { null, "right", "left" }, saved.Segments.Select(s => s.Turn));
        Assert.Equal(9, saved.Finish.Count);
        // Same, not Equal: reading the theme's name must give the shared Themes.Desert object
        // itself.
        Assert.Same(Themes.Desert, saved.Theme);
        // One space a level, as the shipped files are written.
        Assert.StartsWith("{\n \"name\": \"made\",\n \"theme\": \"desert\",", File.ReadAllText(e.Path));
    }

    [Fact]
    public void A_change_the_reader_refuses_is_not_made_and_its_sentence_is_shown()
    {
        using var e = new EditorFixture();
        e.Tool("ToolWater");
        e.TapRoad(0, 30f);
        // Taken after the first water is saved, so the comparison shows that the second tap
        // changed nothing, not that the file is empty of water.
        string before = File.ReadAllText(e.Path);
        // Water touching water is refused by the reader; the file stays as it was.
        e.TapRoad(0, 35f);
        e.Driver.Step();
        Assert.Equal(before, File.ReadAllText(e.Path));
        // The status is wrapped to fit, so line breaks are turned back into spaces before the
        // sentence is looked for.
        Assert.Contains("overlaps or touches another stretch of water", e.View.Status.Text.Replace("\n", " "));
    }

    [Fact]
    public void Every_shipped_level_written_by_the_editor_reads_back_to_the_same_level()
    {
        var log = new Stackrun.Engine.Core.Log(null, false);
        foreach (var level in LevelCatalog.Load(log, null))
        {
            string once = LevelWriter.Write(level);
            var again = LevelFile.Parse(level.File, once);
            // Equal texts alone would miss a kind of piece the writer leaves out, since it would
            // be missing from both. The counts below compare against the level as shipped and so
            // catch that.
            Assert.Equal(once, LevelWriter.Write(again));
            Assert.Equal(level.Segments.Count, again.Segments.Count);
            for (int i = 0; i < level.Segments.Count; i++)
            {
                var (a, b) = (level.Segments[i], again.Segments[i]);
                Assert.Equal((a.Turn, a.Length, a.Coins.Count, a.Cubes.Count, a.Walls.Count, a.Waters.Count, a.Magnets.Count, a.SpeedUps.Count, a.Decorations.Count, a.Stops.Count),
                    (b.Turn, b.Length, b.Coins.Count, b.Cubes.Count, b.Walls.Count, b.Waters.Count, b.Magnets.Count, b.SpeedUps.Count, b.Decorations.Count, b.Stops.Count));
            }
        }
    }
}

/// <summary>The palette by keyboard or pad alone: the focus ring reaches it, and PLACE puts the piece in the middle of the view.</summary>
public class EditorKeyboardTests
{
    [Fact]
    public void Tab_reaches_the_coins_in_the_palette_and_enter_on_place_puts_a_row_in_the_middle_of_the_view()
    {
        using var e = new EditorFixture();
        var d = e.Driver;
        // The limit of 60 presses ends the loop if the focus never gets there, and the assertion
        // after it then reports where the focus stopped. Focused may be null, hence the
        // null-conditional access.
        for (int i = 0; i < 60 && d.Focused?.SceneObject.Name != "ToolCoins"; i++) d.Key(InputButtons.Next);
        Assert.Equal("ToolCoins", d.Focused?.SceneObject.Name);
        d.Key(InputButtons.Submit);
        Assert.Equal(PieceKind.Coins, e.Editor.Tool);
        for (int i = 0; i < 60 && d.Focused?.SceneObject.Name != "PlaceButton"; i++) d.Key(InputButtons.Next);
        d.Key(InputButtons.Submit);
        var row = Assert.Single(e.Saved.Segments[0].Coins);
        // Scroll is compared directly with the row's place along the first stretch, so this holds
        // while the view is still over that stretch.
        Assert.InRange(row.At, e.Editor.Scroll - 1f, e.Editor.Scroll + 1f);
    }
}
