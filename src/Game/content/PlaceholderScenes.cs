/*
 * Shop supplies the wording and the leaving action, and Build assembles the scene from them: a
 * camera, a canvas with one card of text, and a button under the card. Nothing runs after that
 * until the button is pressed, when a click sound is tried and the leaving action loads a level
 * scene.
 */
using System.Numerics;

namespace Stackrun.Game.Content;

/// <summary>
/// "MiniGame" and "Shop" until they are built: a title, a line of text and the button that leaves,
/// doing what the real scene's leaving button does.
/// </summary>
static class PlaceholderScenes
{
    /// <summary>
    /// The level is looked up when the button is pressed, not while the scene is built: a
    /// CurrentScene of 3 loads 3, and -1 loads 0, so a negative number never reaches Load.
    /// </summary>
    public static void Shop(Art art, Sounds sounds) =>
        Build(art, sounds, "SHOP", "Characters and block styles are on their way.", "BackButton", "BACK",
            () => Runtime.Current.Scenes.Load(SceneLevel.CurrentScene < 0 ? 0 : SceneLevel.CurrentScene));

    static void Build(Art art, Sounds sounds, string title, string text, string buttonName, string caption, Action leave)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 2, -10);
        camObj.AddComponent<Camera>();

        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<RectTransform>().Stretch();
        canvasObj.AddComponent<Canvas>().KeepReferenceInView = true;
        var card = UiKit.Rect("Card", canvasObj.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(860, 700));
        UiKit.Image(card, art.Card, Art.PanelWhite, shadow: true, raycast: false);
        UiKit.Label("Title", card.Transform, title, 110, Art.Orange, new Vector2(0.5f, 1f), new Vector2(0, -130), new Vector2(800, 160), outline: true);
        UiKit.Label("Text", card.Transform, text, 52, Art.Ink, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(780, 200));
        var click = new SceneObject("Click", canvasObj.Transform).AddComponent<AudioSource>();
        click.Clip = sounds.Button;
        var button = UiKit.Button(buttonName, canvasObj.Transform, new Vector2(0.5f, 0f), new Vector2(0, 360), new Vector2(600, 190), caption, Art.Green, art, 88);
        // Added ahead of the leaving action, which replaces the scene that holds this source.
        button.OnClick.AddListener(() => tivrol.Extensions.AudioSourceExtension.TryToPlay(click));
        button.OnClick.AddListener(leave);
    }
}
