
namespace Stackrun.Game.Content;

/// <summary>Short sounds synthesized in code.</summary>
sealed class Sounds
{
    const int Rate = 44100;

    public readonly AudioClip Click = Make("click", 0.05f, (t, _) => Tone(t, 1800f) * Decay(t, 60f) * 0.5f);
    public readonly AudioClip Coin = Make("coin", 0.3f, (t, _) => (Tone(t, 1320f) * 0.6f + Tone(t, 1980f) * 0.4f) * Decay(t, 12f) * 0.5f);
    public readonly AudioClip TapToPlay = Make("tap", 0.25f, (t, d) => Tone(t, 300f + 900f * t / d) * Decay(t, 10f) * 0.45f);
    public readonly AudioClip Button = Make("button", 0.08f, (t, _) => Tone(t, 1200f) * Decay(t, 40f) * 0.45f);
    public readonly AudioClip Win = Fanfare();
    public readonly AudioClip Lose = Make("lose", 0.7f, (t, d) => Square(t, 520f - 300f * t / d) * (1f - t / d) * 0.25f);
    public readonly AudioClip Collect = Make("collect", 0.14f, (t, d) => Tone(t, 600f + 1100f * t / d) * Decay(t, 18f) * 0.45f);
    public readonly AudioClip Drop = Make("drop", 0.22f, (t, _) => (Tone(t, 90f) * 0.8f + Tone(t, 140f) * 0.3f) * Decay(t, 16f) * 0.6f);
    public readonly AudioClip Whoosh = Make("whoosh", 0.45f, (t, d) => Noise(t) * MathF.Sin(MathF.PI * t / d) * 0.35f);
    /// <summary>The music loop (its samples are made once per process).</summary>
    public readonly AudioClip Music = Content.Music.Clip();
    public readonly AudioClip CoinGet = Make("coinget", 0.5f, (t, _) => (Tone(t, 1568f) * 0.5f + Tone(t, 2093f) * 0.5f) * Decay(t, 6f) * 0.4f);

    /// <summary>The call-out of each finish step climbed: a bright note a step higher on the scale each time.</summary>
    public readonly AudioClip[] Steps = StepNotes();
    /// <summary>The top step's celebration: a quick run up to a ringing chord with a sparkle on it.</summary>
    public readonly AudioClip TopStep = Make("topstep", 1.1f, (t, _) =>
    {
        float[] run = { 1046.5f, 1318.5f, 1568f, 2093f };
        int i = Math.Min(run.Length - 1, (int)(t / 0.07f));
        float lead = Tone(t, run[i]) * (i == run.Length - 1 ? Decay(t - i * 0.07f, 3f) : Decay(t - i * 0.07f, 18f));
        float chord = t < 0.21f ? 0f : (Tone(t, 523.25f) + Tone(t, 659.25f) + Tone(t, 783.99f)) * Decay(t - 0.21f, 2.6f) * 0.35f;
        float sparkle = Noise(t) * Tone(t, 6000f) * Decay(t, 5f) * 0.15f;
        return (lead * 0.5f + chord + sparkle) * 0.5f;
    });

    static AudioClip[] StepNotes()
    {
        // A major scale from C5: steps one to ten climb an octave and a third.
        int[] semitones = { 0, 2, 4, 5, 7, 9, 11, 12, 14, 16 };
        var clips = new AudioClip[semitones.Length];
        for (int k = 0; k < clips.Length; k++)
        {
            float hz = 523.25f * MathF.Pow(2f, semitones[k] / 12f);
            clips[k] = Make("step" + (k + 1), 0.28f, (t, _) => (Tone(t, hz) * 0.65f + Tone(t, hz * 2f) * 0.2f + Tone(t, hz * 3f) * 0.08f) * Decay(t, 11f) * 0.5f);
        }
        return clips;
    }

    static float Tone(float t, float hz) => MathF.Sin(MathF.Tau * hz * t);
    static float Square(float t, float hz) => MathF.Sin(MathF.Tau * hz * t) > 0 ? 1f : -1f;
    /// <summary>Repeatable noise from the sample time, so the sound is the same on every run.</summary>
    static float Noise(float t)
    {
        uint x = (uint)(t * 44100f) * 2654435761u;
        x ^= x >> 15; x *= 2246822519u; x ^= x >> 13;
        return (x & 0xFFFF) / 32767.5f - 1f;
    }

    static float Decay(float t, float k) => MathF.Exp(-k * t);

    static AudioClip Make(string name, float seconds, Func<float, float, float> f)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float fadeIn = MathF.Min(1f, i / 200f); // no click at the start
            s[i] = Math.Clamp(f(t, seconds) * fadeIn, -1f, 1f);
        }
        return new AudioClip(name, s, Rate);
    }

    static AudioClip Fanfare()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        const float step = 0.12f;
        return Make("win", step * notes.Length + 0.35f, (t, _) =>
        {
            int i = Math.Min(notes.Length - 1, (int)(t / step));
            float local = t - i * step;
            float env = i == notes.Length - 1 ? Decay(local, 4f) : Decay(local, 14f);
            return (Tone(t, notes[i]) * 0.7f + Tone(t, notes[i] * 2f) * 0.2f) * env * 0.45f;
        });
    }
}
