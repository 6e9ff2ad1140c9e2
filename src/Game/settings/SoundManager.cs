namespace tivrol.Sound
{
    /// <summary>The game session's sound switch; on at every start, the settings menu applies the stored choice.</summary>
    public static class SoundManager
    {
        public static bool SoundOn
        {
            get => Stackrun.Game.GameSession.Current.Feedback.SoundOn;
            set => Stackrun.Game.GameSession.Current.Feedback.SoundOn = value;
        }

        public static void ToggleSound() => SoundOn = !SoundOn;
    }
}
