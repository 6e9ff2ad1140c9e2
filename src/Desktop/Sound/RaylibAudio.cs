using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using Raylib_cs;

namespace Stackrun.Desktop.Sounds;

/// <summary>
/// Plays the game's code-made clips on the audio device. Each clip becomes a device sound once; a few
/// aliases of it let quick repeats (a run of pick-ups) overlap instead of cutting each other off.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    const int Voices = 4;

    sealed class Entry { public Sound Sound; public Sound[] Aliases; public int Next; }

    readonly Dictionary<AudioClip, Entry> sounds = new();
    readonly Log log;
    bool closed;

    // The loop streams in blocks of about a tenth of a second: two of them stay queued, so a slow frame
    // or two do not starve it.
    const int LoopBlock = 4096;
    AudioClip loopClip;
    LoopFeed loopFeed;
    AudioStream loopStream;
    bool loopOpen;
    readonly short[] loopBlock = new short[LoopBlock];

    /// <summary>Clips loaded on the device (each with its aliases); each clip is loaded once.</summary>
    public int Count => sounds.Count;

    /// <summary>Clips handed to the device since it opened.</summary>
    public int Played { get; private set; }

    RaylibAudio(Log log) { this.log = log; }

    public const string NoDevice = "No audio device is available; the game plays silently.";

    /// <summary>The device's output, or null (and one log line) when there is no audio device.</summary>
    public static RaylibAudio Open(Log log) => Open(log, DeviceLikely());

    /// <summary>As <see cref="Open(Log)"/>, with the question whether a device is worth asking for already answered.</summary>
    public static RaylibAudio Open(Log log, bool deviceLikely)
    {
        if (deviceLikely)
        {
            AlsaMessages.Quiet();
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                log.Info("Sound plays on the audio device.");
                return new RaylibAudio(log);
            }
        }
        log.Info(NoDevice);
        return null;
    }

    /// <summary>
    /// On Linux, a sound server socket or a sound card must exist; asking the device layer without one
    /// only fills the console with its complaints.
    /// </summary>
    static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        // A sound configuration of one's own (a virtual or network device) is meant to be used.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        try { return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public void Play(AudioClip clip, float volume)
    {
        if (closed || clip?.Samples == null || clip.Samples.Length == 0 || clip.SampleRate <= 0) return;
        if (!sounds.TryGetValue(clip, out var e))
        {
            e = Load(clip);
            sounds.Add(clip, e);
        }
        var voice = e.Aliases[e.Next];
        e.Next = (e.Next + 1) % e.Aliases.Length;
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
        Played++;
    }

    public void SetLoop(AudioClip clip, float volume)
    {
        if (closed) return;
        if (clip != loopClip)
        {
            CloseLoop();
            loopClip = clip;
            if (clip?.Samples == null || clip.Samples.Length == 0 || clip.SampleRate <= 0) return;
            loopFeed = new LoopFeed(ToPcm16(clip.Samples));
            Raylib.SetAudioStreamBufferSizeDefault(LoopBlock);
            loopStream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            loopOpen = true;
            Update(); // both blocks queued before it starts
            Raylib.PlayAudioStream(loopStream);
        }
        if (loopOpen) Raylib.SetAudioStreamVolume(loopStream, Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        if (closed || !loopOpen) return;
        fixed (short* p = loopBlock)
        {
            while (Raylib.IsAudioStreamProcessed(loopStream))
            {
                loopFeed.Fill(loopBlock);
                Raylib.UpdateAudioStream(loopStream, p, LoopBlock);
            }
        }
    }

    void CloseLoop()
    {
        if (!loopOpen) return;
        Raylib.StopAudioStream(loopStream);
        Raylib.UnloadAudioStream(loopStream);
        loopOpen = false;
        loopFeed = null;
    }

    /// <summary>
    /// Samples in -1..1 as signed 16-bit PCM, one for one: beyond the range they clip to full scale, and a
    /// sample that is not a number is silence rather than a click.
    /// </summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float v = samples[i];
            pcm[i] = float.IsNaN(v) ? (short)0 : (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);
        }
        return pcm;
    }

    static Entry Load(AudioClip clip)
    {
        var pcm = ToPcm16(clip.Samples);
        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var aliases = new Sound[Voices];
        aliases[0] = sound;
        for (int i = 1; i < Voices; i++) aliases[i] = Raylib.LoadSoundAlias(sound);
        return new Entry { Sound = sound, Aliases = aliases };
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        log.Info($"{Played} sounds were played on the audio device.");
        CloseLoop();
        foreach (var e in sounds.Values)
        {
            for (int i = 1; i < e.Aliases.Length; i++) Raylib.UnloadSoundAlias(e.Aliases[i]);
            Raylib.UnloadSound(e.Sound);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
