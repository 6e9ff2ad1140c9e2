namespace Stackrun.Engine.Audio;

/// <summary>Mono samples in -1..1 at a sample rate; made in code.</summary>
public sealed class AudioClip
{
    public string Name;
    public float[] Samples;
    public int SampleRate;

    public AudioClip(string name, float[] samples, int sampleRate = 44100) { Name = name; Samples = samples; SampleRate = sampleRate; }

    public float Length => SampleRate > 0 ? (float)Samples.Length / SampleRate : 0f;
}

/// <summary>Plays its clip from the start on the runtime's audio output.</summary>
public sealed class AudioSource : Component
{
    public AudioClip Clip;
    public float Volume = 1f;
    public bool PlayOnAwake;
    float startedAt = -1f;

    public bool IsPlaying => startedAt >= 0 && Clip != null && Runtime.Time.UnscaledNow - startedAt < Clip.Length;

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (Clip == null) return;
        startedAt = Runtime.Time.UnscaledNow;
        Runtime.Audio.Play(this);
    }

    public void Stop() => startedAt = -1f;
}

/// <summary>Routes plays to the output device; remembers the last plays for tests and diagnostics.</summary>
public sealed class AudioSystem
{
    readonly Runtime runtime;
    readonly List<string> played = new();

    internal AudioSystem(Runtime runtime) { this.runtime = runtime; }

    /// <summary>The device, or null for silence.</summary>
    public IAudioOutput Output { get; set; }

    /// <summary>Number of clips played since start.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Names of the last clips played (up to 64).</summary>
    public IReadOnlyList<string> Played => played;

    internal void Play(AudioSource source) => Play(source.Clip, source.Volume);

    public void Play(AudioClip clip, float volume = 1f)
    {
        if (clip == null) return;
        PlayCount++;
        if (played.Count == 64) played.RemoveAt(0);
        played.Add(clip.Name);
        Output?.Play(clip, volume);
    }
}
