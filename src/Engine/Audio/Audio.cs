namespace Stackrun.Engine.Audio;

/// <summary>Mono samples in -1..1 at a sample rate; made in code.</summary>
public sealed class AudioClip
{
    public string Name;
    public int SampleRate;
    float[] samples;
    Task<float[]> making;
    int count;

    public AudioClip(string name, float[] samples, int sampleRate = 44100) { Name = name; this.samples = samples; SampleRate = sampleRate; }

    /// <summary>
    /// A clip whose samples are still being made (on another thread): a long one is not made on the way to
    /// the first frame. Its length is known at once; the samples are waited for when first read.
    /// </summary>
    public AudioClip(string name, int sampleCount, Task<float[]> making, int sampleRate = 44100)
    {
        Name = name; count = sampleCount; this.making = making; SampleRate = sampleRate;
    }

    public float[] Samples
    {
        get
        {
            if (samples == null && making != null) { samples = making.GetAwaiter().GetResult(); making = null; }
            return samples;
        }
        set { samples = value; making = null; }
    }

    int SampleCount => samples != null ? samples.Length : making != null ? count : 0;

    public float Length => SampleRate > 0 ? (float)SampleCount / SampleRate : 0f;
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

    IAudioOutput output;

    /// <summary>The device, or null for silence. A device set later takes up the loop that plays.</summary>
    public IAudioOutput Output
    {
        get => output;
        set
        {
            output = value;
            if (Loop != null) output?.SetLoop(Loop, LoopVolume);
        }
    }

    /// <summary>The clip that plays round and round under the sounds (music), or null.</summary>
    public AudioClip Loop { get; private set; }

    /// <summary>The loop's volume, 0 to 1.</summary>
    public float LoopVolume { get; private set; }

    /// <summary>Starts, changes or (with null) stops the loop; the same clip at a new volume carries on where it is.</summary>
    public void SetLoop(AudioClip clip, float volume)
    {
        volume = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        if (clip == Loop && volume == LoopVolume) return;
        Loop = clip;
        LoopVolume = clip == null ? 0f : volume;
        output?.SetLoop(Loop, LoopVolume);
    }

    /// <summary>End of a frame: the device tops up what it streams.</summary>
    internal void Tick() => output?.Update();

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
        output?.Play(clip, volume);
    }
}
