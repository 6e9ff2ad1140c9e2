namespace Stackrun.Game.UI;

/// <summary>A soft click each time a key or the pad moves the focus ring, under the sound switch.</summary>
static class FocusSound
{
    /// <summary>Softer than a press, so that moving along a row does not sound like pressing it.</summary>
    public const float Volume = 0.4f;

    /// <summary>Listens to the ring once per game.</summary>
    public static void Ensure(GameSession session, AudioClip clip)
    {
        if (session.Feedback.FocusSoundHeard) return;
        session.Feedback.FocusSoundHeard = true;
        var runtime = session.Runtime;
        runtime.Ui.Focus.Moved += _ => { if (session.Feedback.SoundOn) runtime.Audio.Play(clip, Volume); };
    }
}
