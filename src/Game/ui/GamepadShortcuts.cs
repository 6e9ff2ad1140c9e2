using Stackrun.Game.Flow;

namespace Stackrun.Game.UI
{
    /// <summary>
    /// The pad's south button (or Enter) presses the shown panel's main button: play, next or the prize,
    /// retry, or the only way out of a scene without a level. Its east button (or Backspace) goes back:
    /// closes the shop message, or leaves the shop and the prize scene. A panel takes the press only once
    /// it is ready for input, as it would a click. One lives for the whole game, on an object of its own.
    /// </summary>
    public sealed partial class GamepadShortcuts : Stackrun.Game.SessionComponent
    {
        readonly List<SceneExit> exits = new();

        /// <summary>Makes the game's one shortcut handler if it has none yet.</summary>
        public static void Ensure(GameSession session)
        {
            if (session.Feedback.Shortcuts != null && session.Feedback.Shortcuts.IsAlive) return;
            var o = new SceneObject("GamepadShortcuts");
            o.SurviveSceneLoads();
            session.Feedback.Shortcuts = o.AddComponent<GamepadShortcuts>();
        }

        protected override void Update()
        {
            bool submit = Input.ButtonDown(InputButtons.Submit), cancel = Input.ButtonDown(InputButtons.Cancel);
            if (!submit && !cancel) return;
            var gm = Session.Manager.Value;
            if (gm != null && gm.SceneObject.Scene == Scenes.Active && gm.ingame != null)
            {
                if (submit) Press(MainButton(gm));
                else if (gm.shopMessage != null && gm.shopMessage.ActiveInHierarchy) Press(gm.shopMessage.GetComponentInChildren<Button>());
                return;
            }
            // Scenes without a level have one way out; it is both their main button and back.
            Press(SceneExitButton());
        }

        static Button MainButton(GameManager gm)
        {
            switch (gm.State)
            {
                case RunState.Idle:
                    return gm.IdleReadyForInput ? gm.playControl : null;
                case RunState.Won:
                    {
                        var win = gm.WinPanelView;
                        if (win == null || !win.ReadyForInput) return null;
                        var next = win.nextButton?.GetComponent<Button>();
                        return next != null && next.CanClick ? next : win.MiniGameButton?.GetComponent<Button>();
                    }
                case RunState.Lost:
                    {
                        var lose = gm.LoosePanelView;
                        return lose != null && lose.ReadyForInput ? lose.RetryButton?.GetComponent<Button>() : null;
                    }
                default:
                    return null;
            }
        }

        Button SceneExitButton()
        {
            var roots = Scenes.Active.RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                exits.Clear();
                roots[r].GetComponentsInChildren(exits);
                for (int i = 0; i < exits.Count; i++)
                    if (exits[i].ReadyForInput) return exits[i].Button;
            }
            return null;
        }

        static void Press(Button b)
        {
            if (b != null && b.CanClick) b.Click();
        }
    }
}
