using Raylib_cs;
using Stackrun.Engine;

namespace Stackrun.Desktop.Window;

/// <summary>
/// Plays the game's code-made clips on the audio device. Each clip becomes a device sound once; a few
/// aliases of it let quick repeats (a run of pick-ups) overlap instead of cutting each other off.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    const int Voices = 4;

    sealed class Entry { public Sound Sound; public Sound[] Aliases; public int Next; }

    readonly Dictionary<AudioClip, Entry> sounds = new();

    RaylibAudio() { }

    /// <summary>The device's output, or null (and one log line) when there is no audio device.</summary>
    public static RaylibAudio Open(Log log)
    {
        if (!DeviceLikely())
        {
            log.Info("No audio device is available; the game plays silently.");
            return null;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No audio device is available; the game plays silently.");
            return null;
        }
        return new RaylibAudio();
    }

    /// <summary>
    /// On Linux, a sound server socket or a sound card must exist; asking the device layer without one
    /// only fills the console with its complaints.
    /// </summary>
    static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        try { return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public void Play(AudioClip clip, float volume)
    {
        if (clip?.Samples == null || clip.Samples.Length == 0 || clip.SampleRate <= 0) return;
        if (!sounds.TryGetValue(clip, out var e))
        {
            e = Load(clip);
            sounds.Add(clip, e);
        }
        var voice = e.Aliases[e.Next];
        e.Next = (e.Next + 1) % e.Aliases.Length;
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    static Entry Load(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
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
        foreach (var e in sounds.Values)
        {
            for (int i = 1; i < e.Aliases.Length; i++) Raylib.UnloadSoundAlias(e.Aliases[i]);
            Raylib.UnloadSound(e.Sound);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
