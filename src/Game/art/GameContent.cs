using Stackrun.Game.Levels;
using Stackrun.Game.Shop;
using Stackrun.Game.UI;
using Stackrun.Game.MiniGames;
using System.Numerics;
using Stackrun.Game.Platform;

namespace Stackrun.Game.Content;

/// <summary>Everything the scene builders share for one game: the art, the sounds, the checked levels.</summary>
sealed class GameContent
{
    public readonly Art Art = new();
    public readonly Sounds Sounds = new();
    public readonly List<LevelData> Levels;
    readonly GameSession session;

    public GameContent(List<LevelData> levels, GameSession session)
    {
        Levels = levels;
        this.session = session;
        session.Play.Levels = levels;
        session.Feedback.ClickClip = Sounds.Click;
    }

    /// <summary>What level scenes clone: the tower cube (also the resource "prefabs/towerbuild") and the wrong-style cube.</summary>
    public sealed class Templates
    {
        public SceneObject Cube;
        public SceneObject WrongCube;
        /// <summary>The style of the wrong cubes in the level being built: never the player's own.</summary>
        public Material WrongMaterial;
    }

    Templates templates;

    /// <summary>Registers the block materials and the tower cube with the runtime's resources.</summary>
    public void Register(Runtime runtime)
    {
        BlockStyles.Register(runtime.Resources, Art.Blocks);
        templates = new Templates { Cube = CubeTemplate(runtime, true), WrongCube = CubeTemplate(runtime, false) };
        runtime.Resources.Register(TowerBuilder.TemplatePath, templates.Cube);
    }

    /// <summary>
    /// A cube tagged "towerbuild", with its contacts and a body that wakes when the tower takes it (held in
    /// x and z, never turning). One of the player's style takes the chosen block style; a wrong-style cube
    /// keeps its own, and is a member like any other once a magnet pulls it in.
    /// </summary>
    SceneObject CubeTemplate(Runtime runtime, bool own)
    {
        var t = SceneObject.CreateTemplate(own ? "towerbuild" : "WrongCube", runtime);
        t.Tag = SceneTags.Cube;
        var r = t.AddComponent<MeshRenderer>();
        r.Mesh = Art.Cube;
        r.Material = Art.Blocks[own ? 0 : 1];
        r.CastsShadow = true;
        var box = t.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.96f, 1f, 0.96f);
        var body = t.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        body.Enabled = false;
        t.AddComponent<Collectables>().OwnStyle = own;
        return t;
    }

    /// <summary>The templates for a level about to be built, with wrong cubes in a style that stands out from the player's.</summary>
    Templates For(Runtime runtime)
    {
        templates ??= new Templates { Cube = CubeTemplate(runtime, true), WrongCube = CubeTemplate(runtime, false) };
        int own = GameSession.Of(runtime).Progress.SelectedBlock;
        int wrong = BlockStyles.WrongFor(own);
        templates.WrongMaterial = Art.Blocks[wrong];
        return templates;
    }

    // The music plays on through every scene, from whichever one opens first; the focus ring clicks as it moves.
    void Shortcuts()
    {
        MusicPlayer.Ensure(session, Sounds.Music);
        UI.FocusSound.Ensure(session, Sounds.Click);
    }

    /// <summary>
    /// The editor's scenes: the level being made, played as a level scene (built afresh from the draft
    /// each time), the prize screen and the shop its panels may lead to, and the editor.
    /// </summary>
    public SceneList EditorScenes(Editor.LevelEditor editor)
    {
        var list = new SceneList();
        list.Add("Try", _ =>
        {
            Shortcuts();
            new LevelSceneBuilder(Art, Sounds, session).Build(editor.Draft.Level, For(session.Runtime));
            Editor.TryRunBuilder.Build(editor);
        });
        var miniGame = new MiniGameSceneBuilder(Art, Sounds, session);
        list.Add(GameConstants.SceneNames.MiniGame, _ => { Shortcuts(); miniGame.Build(); });
        list.Add("Shop", _ => { Shortcuts(); ShopSceneBuilder.Build(Art, Sounds, session); });
        list.Add("Editor", _ => { Shortcuts(); Editor.EditorSceneBuilder.Build(Art, Sounds, editor, () => For(session.Runtime)); });
        editor.TryScene = 0;
        editor.EditorScene = list.Count - 1;
        return list;
    }

    /// <summary>The scene list: one scene per level file in order, then "MiniGame" and "Shop".</summary>
    public SceneList Scenes()
    {
        var list = new SceneList();
        var builder = new LevelSceneBuilder(Art, Sounds, session);
        for (int i = 0; i < Levels.Count; i++)
        {
            var level = Levels[i];
            bool first = i == 0;
            // A level of its own (the level of the day, the player's own) is played in the first scene's place.
            list.Add(level.Name, _ => { Shortcuts(); builder.Build(first && session.Play.Chosen?.Level is { } own ? own : level, For(session.Runtime)); });
        }
        var miniGame = new MiniGameSceneBuilder(Art, Sounds, session);
        list.Add(GameConstants.SceneNames.MiniGame, _ => { Shortcuts(); miniGame.Build(); });
        list.Add("Shop", _ => { Shortcuts(); ShopSceneBuilder.Build(Art, Sounds, session); });
        return list;
    }
}
