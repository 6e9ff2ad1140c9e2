namespace Stackrun.Game
{
    /// <summary>
    /// Plays the music loop for the whole game, under the sound switch and the music switch: fuller while
    /// a run is under way, softer behind the panels, the shop, the prize screen and the pause card, silent
    /// with either switch off.
    /// It glides between levels rather than jumping. One lives for the whole game, on an object of its own.
    /// </summary>
    public sealed partial class MusicPlayer : SessionComponent, IRunsWhilePaused
    {
        /// <summary>The loop's volume while a run is under way.</summary>
        public const float RunVolume = 0.45f;
        /// <summary>Its volume behind a panel or a screen without a run.</summary>
        public const float PanelVolume = 0.18f;
        /// <summary>Volume changed per second while gliding: from a panel into a run in about a third of a second.</summary>
        public const float GlidePerSecond = 0.8f;

        AudioClip clip;
        float volume;

        /// <summary>The loop's volume now.</summary>
        public float Volume => volume;

        /// <summary>Makes the game's one music player if it has none yet.</summary>
        public static void Ensure(GameSession session, AudioClip clip)
        {
            if (session.Feedback.Music != null && session.Feedback.Music.IsAlive) return;
            var o = new SceneObject("Music");
            o.SurviveSceneLoads();
            var m = o.AddComponent<MusicPlayer>();
            m.clip = clip;
            m.volume = Target(session.Feedback.MusicPlays, false, false);
            session.Feedback.Music = m;
        }

        /// <summary>How loud the loop should be: nothing with music off, fuller in a run that is not paused, soft otherwise.</summary>
        public static float Target(bool soundOn, bool inRun, bool paused) =>
            !soundOn ? 0f : inRun && !paused ? RunVolume : PanelVolume;

        /// <summary>One frame's glide from <paramref name="from"/> towards <paramref name="to"/>; music switched off is silent at once.</summary>
        public static float Glide(float from, float to, float seconds)
        {
            if (to == 0f) return 0f;
            float step = GlidePerSecond * MathF.Max(0f, seconds);
            return from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
        }

        protected override void Update()
        {
            var gm = Session.Manager.Value;
            bool inRun = gm != null && gm.State == RunState.Running && gm.SceneObject.Scene == Scenes.Active;
            volume = Glide(volume, Target(Session.Feedback.MusicPlays, inRun, Runtime.GamePaused), Time.UnscaledDeltaTime);
            Runtime.Audio.SetLoop(clip, volume);
        }

        protected override void OnDestroy()
        {
            if (Runtime.Audio.Loop == clip) Runtime.Audio.SetLoop(null, 0f);
        }
    }
}
