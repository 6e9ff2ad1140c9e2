using Stackrun.Game.Content;
using System.Numerics;
using tivrol.Extensions;

namespace Stackrun.Game.UI;

/// <summary>The pause card of a level scene, on a canvas above everything else, and the in-run pause control.</summary>
static class PauseCardBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopLeft = new(0f, 1f), Top = new(0.5f, 1f);

    public static PauseMenu Build(Art art, Sounds sounds, GameManager gm)
    {
        var canvasObj = UiKit.ScreenCanvas("PauseCanvas", sortOrder: 100).SceneObject;
        var click = UiKit.Sound(canvasObj.Transform, "Click", sounds.Click);

        var card = UiKit.Stretch("PauseCard", canvasObj.Transform);
        // The backdrop takes every press, so nothing of the level underneath can be reached.
        UiKit.Image(UiKit.Stretch("Backdrop", card.Transform), art.Square, new Color(0.05f, 0.07f, 0.15f, 0.6f));
        // A landscape window has no room for the tall card: a wide one, the two switches side by side.
        var panel = UiKit.Wide(UiKit.Rect("Panel", card.Transform, Centre, new Vector2(0, 40), new Vector2(820, 1060)), Centre, new Vector2(0, 30), new Vector2(1440, 740));
        UiKit.Image(panel, art.Card, Art.PanelWhite, shadow: true, raycast: false);
        var ribbon = UiKit.Rect("TitleRibbon", panel.Transform, Top, new Vector2(0, 10), new Vector2(620, 170));
        UiKit.Image(ribbon, art.Pill, Art.Blue, shadow: true, raycast: false);
        UiKit.Label("Title", ribbon.Transform, "PAUSED", 96, Color.White, Centre, Vector2.Zero, new Vector2(580, 160), outline: true);

        var resume = UiKit.Focus(UiKit.Wide(UiKit.Button("ResumeButton", panel.Transform, Top, new Vector2(0, -260), new Vector2(640, 180), "RESUME", Art.Green, art, 88), Top, new Vector2(0, -215)), main: true, back: true);
        var sound = UiKit.Wide(UiKit.Button("SoundButton", panel.Transform, Top, new Vector2(0, -480), new Vector2(640, 150), "SOUND: ON", Art.Orange, art, 60), Top, new Vector2(-340, -420));
        var vibration = UiKit.Wide(UiKit.Button("VibrationButton", panel.Transform, Top, new Vector2(0, -670), new Vector2(640, 150), "VIBRATION: ON", Art.Orange, art, 60), Top, new Vector2(340, -420));
        var quit = UiKit.Wide(UiKit.Button("QuitButton", panel.Transform, Top, new Vector2(0, -900), new Vector2(640, 150), "QUIT RUN", Color.Hex("#F0566A"), art, 60), Top, new Vector2(0, -610));
        foreach (var b in new[] { resume, sound, vibration, quit }) b.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));
        UiKit.Wide(UiKit.Label("Hint", card.Transform, "Esc, P or the pad's Start to resume", 46, Color.White, new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(900, 80), outline: true),
            new Vector2(0.5f, 0f), new Vector2(0, 80));

        var menu = canvasObj.AddComponent<PauseMenu>();
        menu.card = card.SceneObject;
        menu.resumeButton = resume;
        menu.soundButton = sound;
        menu.vibrationButton = vibration;
        menu.quitButton = quit;
        menu.onColour = Art.Orange;
        menu.soundLabel = sound.SceneObject.Transform.Find("Text").SceneObject.GetComponent<Label>();
        menu.vibrationLabel = vibration.SceneObject.Transform.Find("Text").SceneObject.GetComponent<Label>();

        // A pause control for the mouse during the run, under the level number.
        var control = UiKit.Button("PauseButton", gm.ingame.Transform, TopLeft, new Vector2(105, -290), new Vector2(130, 130), "II", new Color(0.1f, 0.14f, 0.28f, 0.55f), art, 64);
        control.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));
        control.OnClick.AddListener(menu.Pause);
        // Escape during a run pauses it; steering keeps the arrows, so the ring has nothing in a run.
        UiKit.Focus(control, back: true, skip: true);
        return menu;
    }
}
