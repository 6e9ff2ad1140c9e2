namespace Stackrun.Game.Content;

/// <summary>
/// The game's music: four bars of a light tune (C, A minor, F, G at 120 beats a minute) made in code.
/// Every note is written round a ring of samples, so a note that rings past the loop's end carries on
/// at its start: the join is as smooth as any other moment, and the last chord leads back into the first.
/// </summary>
static class Music
{
    public const int Rate = 44100;
    public const int Bars = 4, BeatsPerBar = 4;
    /// <summary>120 beats a minute: a beat is a whole number of samples, the loop a whole number of beats.</summary>
    public const int SamplesPerBeat = Rate / 2;
    public const int Length = Bars * BeatsPerBar * SamplesPerBeat;
    const float Peak = 0.6f;

    // The samples never change once made; every game of the process shares them, each with its own clip.
    // They are made on another thread, begun by the first clip: nobody hears the loop on the first frame.
    static readonly Lazy<Task<float[]>> loop = new(() => Task.Run(Compose));

    /// <summary>A clip of the loop (made once per process, shared read-only).</summary>
    public static AudioClip Clip() => new("music", Length, loop.Value, Rate);

    // Root of each bar's chord and its three tones, in hertz.
    static readonly float[][] Chords =
    {
        new[] { 130.81f, 261.63f, 329.63f, 392.00f },   // C
        new[] { 110.00f, 220.00f, 261.63f, 329.63f },   // A minor
        new[] { 87.31f, 174.61f, 220.00f, 261.63f },    // F
        new[] { 98.00f, 196.00f, 246.94f, 293.66f },    // G
    };

    // The tune: (beat from the loop's start, length in beats, hertz).
    static readonly (float beat, float beats, float hz)[] Tune =
    {
        (0f, 1f, 659.25f), (1f, 0.5f, 783.99f), (1.5f, 0.5f, 659.25f), (2f, 2f, 523.25f),
        (4f, 1f, 523.25f), (5f, 0.5f, 587.33f), (5.5f, 0.5f, 659.25f), (6f, 2f, 440.00f),
        (8f, 1f, 440.00f), (9f, 0.5f, 523.25f), (9.5f, 0.5f, 587.33f), (10f, 2f, 698.46f),
        (12f, 1f, 783.99f), (13f, 1f, 698.46f), (14f, 1f, 587.33f), (15f, 1f, 493.88f),
    };

    static float[] Compose()
    {
        var ring = new float[Length];
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar];
            int barStart = bar * BeatsPerBar * SamplesPerBeat;
            // Bass on beats one and three, a little push before three.
            Note(ring, barStart, 1.6f, chord[0], 0.30f, 3.5f, Bass);
            Note(ring, barStart + SamplesPerBeat * 3 / 2, 0.5f, chord[0], 0.16f, 6f, Bass);
            Note(ring, barStart + 2 * SamplesPerBeat, 1.6f, chord[0], 0.26f, 3.5f, Bass);
            // Eighth-note arpeggio one octave up, rising and falling through the chord.
            for (int e = 0; e < 8; e++)
            {
                int tone = e < 4 ? 1 + e % 3 : 3 - (e - 4) % 3;
                float accent = e % 2 == 0 ? 1f : 0.75f;
                Note(ring, barStart + e * SamplesPerBeat / 2, 0.6f, chord[tone] * 2f, 0.09f * accent, 9f, Pluck);
            }
            // A soft tick on every off-beat.
            for (int b = 0; b < BeatsPerBar; b++)
                Note(ring, barStart + b * SamplesPerBeat + SamplesPerBeat / 2, 0.06f, 0f, 0.035f, 70f, Tick);
        }
        foreach (var (beat, beats, hz) in Tune)
            Note(ring, (int)(beat * SamplesPerBeat), beats * 0.5f + 0.6f, hz, 0.16f, 2.6f, Bell);

        float max = 0f;
        foreach (var s in ring) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
            for (int i = 0; i < ring.Length; i++) ring[i] *= Peak / max;
        return ring;
    }

    delegate float Voice(float t, float hz, int sample);

    static float Bass(float t, float hz, int _) => MathF.Sin(MathF.Tau * hz * t) + 0.25f * MathF.Sin(MathF.Tau * 2f * hz * t);
    static float Pluck(float t, float hz, int _) => MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(MathF.Tau * 3f * hz * t) * MathF.Exp(-20f * t);
    static float Bell(float t, float hz, int _) => MathF.Sin(MathF.Tau * hz * t) + 0.2f * MathF.Sin(MathF.Tau * 2f * hz * t) * MathF.Exp(-4f * t);

    static float Tick(float t, float hz, int sample)
    {
        uint x = (uint)sample * 2654435761u;
        x ^= x >> 15; x *= 2246822519u; x ^= x >> 13;
        return (x & 0xFFFF) / 32767.5f - 1f;
    }

    /// <summary>
    /// Adds one note at <paramref name="start"/>, <paramref name="seconds"/> long, decaying at rate
    /// <paramref name="decay"/>; it rises over 4 ms and fades over its last 20 ms, so it neither clicks in
    /// nor is cut off. Samples past the end of the ring wrap to its start.
    /// </summary>
    static void Note(float[] ring, int start, float seconds, float hz, float gain, float decay, Voice voice)
    {
        int n = (int)(seconds * Rate);
        int rise = Rate / 250, fall = Rate / 50;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float env = MathF.Exp(-decay * t) * MathF.Min(1f, (float)i / rise) * MathF.Min(1f, (float)(n - i) / fall);
            ring[(start + i) % ring.Length] += gain * env * voice(t, hz, i);
        }
    }
}
