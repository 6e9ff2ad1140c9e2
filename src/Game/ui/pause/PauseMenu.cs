
namespace Stackrun.Game.UI
{
    /// <summary>
    /// Pauses a run and shows the pause card: resume, the sound and vibration switches, and quit to the
    /// idle screen. Opened by the pause button (Escape, P, the pad's Start, the in-run control) or when
    /// the window loses the focus; while it is open the game's clock stands still.
    /// </summary>
    public sealed partial class PauseMenu : Stackrun.Game.SessionComponent, IRunsWhilePaused
    {
        public SceneObject card;
        public Button resumeButton;
        public Button soundButton;
        public Button vibrationButton;
        public Button quitButton;
        public Label soundLabel;
        public Label vibrationLabel;
        public Color onColour = Color.Hex("#FF9A2E");
        public Color offColour = Color.Hex("#9AA3B5");

        /// <summary>True while this card holds the game paused.</summary>
        public bool IsOpen { get; private set; }

        Runtime pauseSource;

        protected override void Awake()
        {
            pauseSource = Runtime;
            pauseSource.ApplicationPauseChanged += OnApplicationPause;
        }

        protected override void Start()
        {
            resumeButton.OnClick.AddListener(Resume);
            soundButton.OnClick.AddListener(ToggleSound);
            vibrationButton.OnClick.AddListener(ToggleVibration);
            quitButton.OnClick.AddListener(Quit);
            card.SetActive(false);
        }

        protected override void OnDestroy()
        {
            if (pauseSource != null) pauseSource.ApplicationPauseChanged -= OnApplicationPause;
            // A scene unloaded under an open card must not leave the next one frozen.
            if (IsOpen && pauseSource != null) pauseSource.GamePaused = false;
            IsOpen = false;
        }

        protected override void Update()
        {
            var input = Input;
            // Back and the main button are the focus ring's: both are resume on the card.
            if (!input.ButtonDown(InputButtons.Pause)) return;
            if (IsOpen) Resume();
            else Pause();
        }

        void OnApplicationPause(bool paused)
        {
            if (paused) Pause();
        }

        static bool RunInProgress(GameManager gm) => gm != null && gm.RunInProgress;

        /// <summary>Pauses the run of this level, if one is in progress.</summary>
        public void Pause()
        {
            if (IsOpen || !IsAlive || !RunInProgress(Session.Manager.Value)) return;
            IsOpen = true;
            Runtime.GamePaused = true;
            ShowSwitches();
            card.SetActive(true);
        }

        public void Resume()
        {
            if (!IsOpen) return;
            IsOpen = false;
            card.SetActive(false);
            Runtime.GamePaused = false;
        }

        /// <summary>Back to the idle screen: the level scene loads again, the run is given up.</summary>
        public void Quit()
        {
            Resume();
            Scenes.Load(Scenes.ActiveIndex);
        }

        void ToggleSound()
        {
            var session = Session;
            SettingsMenu.InitSettings(session).SoundSetting.Toggle(); // the stored choice is read first, if nothing has yet
            SettingsMenu.SaveSettings(session);
            ShowSwitches();
        }

        void ToggleVibration()
        {
            var session = Session;
            SettingsMenu.InitSettings(session).VibrationSetting.Toggle();
            SettingsMenu.SaveSettings(session);
            if (session.Feedback.VibrationOn) SettingsMenu.FeelVibration(session);
            ShowSwitches();
        }

        void ShowSwitches()
        {
            var f = SettingsMenu.InitSettings(Session);
            soundLabel.Text = f.SoundOn ? "SOUND: ON" : "SOUND: OFF";
            vibrationLabel.Text = f.VibrationOn ? "VIBRATION: ON" : "VIBRATION: OFF";
            Tint(soundButton, f.SoundOn);
            Tint(vibrationButton, f.VibrationOn);
        }

        // A switch that is off is greyed, so its state reads at a glance and not only from its words.
        void Tint(Button b, bool on)
        {
            if (b.TargetGraphic != null) b.TargetGraphic.Color = on ? onColour : offColour;
        }
    }
}
