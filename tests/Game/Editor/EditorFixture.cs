using System.Numerics;
using Stackrun.Game;
using Stackrun.Game.Editor;
using Stackrun.Game.Levels;
using Stackrun.Tests.Engine;

namespace Stackrun.Tests.Game.Editor;

/// <summary>The editor headless on a file of its own, in a portrait window's shape, stepped frame by frame.</summary>
sealed class EditorFixture : IDisposable
{
    public readonly HeadlessDriver Driver;
    readonly TempDir dir = new();
    public readonly string Path;

    public EditorFixture(string text = null)
    {
        Path = dir.File("made.json");
        if (text != null) File.WriteAllText(Path, text);
        Driver = new HeadlessDriver(dataDir: null, width: 540, height: 960);
        var options = new GameOptions { Out = TextWriter.Null, Errors = TextWriter.Null, Seed = 3 };
        var (scenes, first) = GameSetup.InstallEditor(Driver.Runtime, options, Path, "made.json");
        Driver.Start(scenes, first);
        Driver.Step(2);
        Editor = View.Editor;
    }

    public Runtime Runtime => Driver.Runtime;
    public LevelEditorView View => Driver.Find<LevelEditorView>();
    /// <summary>The editor's state, which outlives its scene while a level is tried.</summary>
    public readonly LevelEditor Editor;
    public LevelData Level => Editor.Draft.Level;

    /// <summary>The level as the file on disk holds it, read by the level reader.</summary>
    public LevelData Saved => LevelFile.Parse("made.json", File.ReadAllText(Path));

    /// <summary>Where a spot on the road shows on the screen.</summary>
    public Vector2 ScreenOf(int stretch, float along, float x = 0f)
    {
        var p = Runtime.MainCamera.WorldToScreenPoint(Editor.Road.At(stretch, along, x) + new Vector3(0, 0.5f, 0));
        return new Vector2(p.X, p.Y);
    }

    public void Tool(string name) => Assert.True(Driver.Tap(Driver.FindButton(name)), $"{name} takes the tap");

    public void TapRoad(int stretch, float along, float x = 0f) => Driver.Tap(ScreenOf(stretch, along, x));

    public void Drag(Vector2 from, Vector2 to)
    {
        Driver.Press(from);
        Driver.DragTo(to, 8);
        Driver.Release();
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        dir.Dispose();
    }
}
