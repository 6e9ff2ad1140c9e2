using tivrol.Sound;

namespace tivrol.Extensions
{
    public static class AudioSourceExtension
    {
        /// <summary>
        /// Every sound effect starts here, so the sound switch guards them all. The switch is read only
        /// now: turning sound off does not stop what already plays. It is the switch of the source's own game.
        /// </summary>
        public static void TryToPlay(this AudioSource source)
        {
            if (source == null || !Stackrun.Game.GameSession.Of(source.Runtime).Feedback.SoundOn) return;
            source.Play();
        }
    }
}
