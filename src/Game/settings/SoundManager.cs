namespace tivrol.Sound
{
    /// <summary>The process-wide sound switch; on at every start, the settings menu applies the stored choice.</summary>
    public static class SoundManager
    {
        public static bool SoundOn { get; set; } = true;

        public static void ToggleSound() => SoundOn = !SoundOn;
    }
}
