/*
 * Covers the two ways control leaves the editor and comes back: another program rewriting the
 * file, and a trial run of the level. The reload tests write to the file directly and step until
 * the editor's draft changes or reports a fault. The trial tests start a run by key, wait for the
 * session's manager to report it in progress, and check the runner. The editor's state outlives
 * the scene change, so scroll and selection can be compared afterwards.
 */
using System.Numerics;
using Stackrun.Game;
using Stackrun.Game.Editor;

namespace Stackrun.Tests.Game.Editor;

/// <summary>The file saved by another program comes back within a second; a level is tried in the same window and left with Escape.</summary>
public class WatchAndTryTests
{
    /// <summary>
    /// The road leads 80 units ahead along +Z, then turns left and runs 50 units along -X; the
    /// tests below rely on both headings.
    /// </summary>
    const string TwoStretches = """{ "name": "Two", "speed": 12, "segments": [ { "length": 80 }, { "turn": "left", "length": 50 } ] }""";

    [Fact]
    public void Rewriting_the_file_reloads_it_within_a_second_and_a_broken_save_keeps_the_last_good_level_under_its_sentence()
    {
        using var e = new EditorFixture();
        Assert.Single(e.Level.Segments);

        File.WriteAllText(e.Path, TwoStretches);
        // The limit is counted in driver steps, with 60 taken as one second.
        Assert.True(e.Driver.StepUntil(() => e.Level.Segments.Count == 2, 60), "the rewritten file is shown within a second");
        Assert.NotNull(e.Driver.Find("Road1.0")); // the world was built again from it
        Assert.False(e.View.FaultPanel.ActiveSelf);

        // A save from a text editor with a mistake: the last good level stays, the reader's sentence over it.
        File.WriteAllText(e.Path, "{ \"name\": \"Two\", \"speed\": 12,\n  \"segments\": [ { \"length\": 80 } \n");
        Assert.True(e.Driver.StepUntil(() => e.Editor.Draft.Fault != null, 60), "the fault is seen within a second");
        e.Driver.Step();
        Assert.Equal(2, e.Level.Segments.Count);
        Assert.True(e.View.FaultPanel.ActiveSelf);
        Assert.Contains("made.json is refused: at line 3, column", e.View.FaultText.Text.Replace("\n", " "));
        Assert.Contains("not valid JSON", e.View.FaultText.Text.Replace("\n", " "));

        // Nothing the editor does writes over the broken file while it is broken.
        string broken = File.ReadAllText(e.Path);
        // A placed piece and an undo would each normally save, so both are tried against the
        // broken file.
        e.Tool("ToolWall");
        e.TapRoad(0, 30f);
        e.Driver.PressButtons(InputButtons.Undo);
        Assert.Equal(broken, File.ReadAllText(e.Path));

        // Mended, it is the level again and the sentence goes.
        File.WriteAllText(e.Path, TwoStretches.Replace("\"length\": 50", "\"length\": 70"));
        Assert.True(e.Driver.StepUntil(() => e.Editor.Draft.Fault == null, 60), "the mended file is read within a second");
        e.Driver.Step();
        // The mended length is 70 where the last good level had 50, so this cannot pass on the
        // level that was kept during the fault.
        Assert.Equal(70f, e.Level.Segments[1].Length);
        Assert.False(e.View.FaultPanel.ActiveSelf);
    }

    [Fact]
    public void A_broken_file_opened_in_the_editor_is_left_as_it_is()
    {
        const string broken = "{ \"name\": \"B\", \"speed\": 99, \"segments\": [ { \"length\": 80 } ] }";
        using var e = new EditorFixture(broken);
        // This text is valid JSON with a value out of range; column 25 is where the 99 begins.
        Assert.Contains("at speed (line 1, column 25), 99 is outside 1 to 40", e.Editor.Draft.Fault);
        e.Tool("ToolWall");
        e.TapRoad(0, 30f);
        Assert.Equal(broken, File.ReadAllText(e.Path));
    }

    [Fact]
    public void Play_runs_the_level_at_once_in_the_same_window_and_escape_comes_back_to_the_editor_where_it_was()
    {
        using var e = new EditorFixture(TwoStretches);
        e.View.ScrollBy(25f);
        e.Tool("ToolWall");
        e.TapRoad(0, 60f);
        float scroll = e.Editor.Scroll;
        var selected = e.Editor.Selected;

        e.Driver.PressButtons(InputButtons.Play);
        var session = GameSession.Of(e.Runtime);
        // The pattern also fails on a null manager, so the wait covers the steps before the run's
        // scene has one.
        Assert.True(e.Driver.StepUntil(() => session.Manager.Value is { RunInProgress: true }, 120), "the run starts at once");
        Assert.Equal("Try", e.Runtime.Scenes.Active.Name);
        e.Driver.Step(30);
        Assert.True(session.Runner.Value.Transform.Position.Z > 2f, "the runner runs");

        e.Driver.PressButtons(InputButtons.Cancel);
        e.Driver.Step(2);
        Assert.Equal("Editor", e.Runtime.Scenes.Active.Name);
        // The fixture holds the same editor object throughout, while View is looked up again on
        // each use and so finds the view of the returned scene.
        Assert.Equal(scroll, e.Editor.Scroll);
        Assert.Equal(selected, e.Editor.Selected);
        Assert.NotNull(e.Driver.FindButton("ToolWall"));
        // Nothing of the run reached the file.
        Assert.Single(e.Saved.Segments[0].Walls);
    }

    [Fact]
    public void Play_here_starts_the_run_at_the_spot_under_the_pointer_facing_along_its_stretch()
    {
        using var e = new EditorFixture(TwoStretches);
        // The first stretch is 80 units long, so the view is moved toward the corner to bring a
        // spot on the second stretch within reach of the pointer.
        e.View.ScrollBy(60f);
        e.Driver.Step();
        e.Driver.Input.Position = e.ScreenOf(1, 10f);
        e.Driver.PressButtons(InputButtons.PlayHere);
        var session = GameSession.Of(e.Runtime);
        Assert.True(e.Driver.StepUntil(() => session.Manager.Value is { RunInProgress: true }, 120), "the run starts");
        var runner = session.Runner.Value;
        Assert.Equal(new Vector3(-1, 0, 0), runner.direction);
        var start = e.Editor.Road.At(1, 10f, 0f);
        // The runner may already have moved by the time the wait ends, so the start is checked
        // within 3 units.
        Assert.True(Vector3.Distance(runner.Transform.Position, start) < 3f, $"the runner starts at {runner.Transform.Position}, near {start}");
        e.Driver.Step(60);
        Assert.True(runner.Transform.Position.X < start.X - 5f, "and runs on along the stretch");
    }
}
