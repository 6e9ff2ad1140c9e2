using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;

namespace Stackrun.Tests.Desktop;

/// <summary>
/// Sound without a sound card: the clip conversion, the silent path, and a virtual ALSA device (a
/// configuration of our own handed to the child process) that the game opens and plays on.
/// </summary>
[Collection(SerialCollection.Name)]
public class AudioTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1.7f, 32767)]     // beyond full scale clips, never wraps round
    [InlineData(-40f, -32767)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NegativeInfinity, -32767)]
    [InlineData(float.NaN, 0)]    // silence, not a click
    public void A_sample_becomes_16_bit_pcm(float sample, short expected)
    {
        Assert.Equal(expected, RaylibAudio.ToPcm16(new[] { sample })[0]);
    }

    [Fact]
    public void A_clip_keeps_its_length_and_shape()
    {
        const int rate = 44100;
        var samples = new float[rate / 10];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.8f * MathF.Sin(MathF.Tau * 440f * i / rate);
        var pcm = RaylibAudio.ToPcm16(samples);
        Assert.Equal(samples.Length, pcm.Length);
        short max = 0, min = 0;
        for (int i = 0; i < pcm.Length; i++)
        {
            Assert.InRange(pcm[i] - samples[i] * 32767f, -0.5f, 0.5f);
            max = Math.Max(max, pcm[i]); min = Math.Min(min, pcm[i]);
        }
        Assert.InRange(max, 26200, 26214);
        Assert.InRange(min, -26214, -26200);
        Assert.Empty(RaylibAudio.ToPcm16(Array.Empty<float>()));
    }

    [Fact]
    public void The_streamed_loop_carries_on_across_its_end_sample_for_sample()
    {
        var pcm = new short[1000];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)i;
        var feed = new LoopFeed(pcm);
        var block = new short[384]; // not a divisor of the loop: blocks straddle the join
        for (int b = 0; b < 10; b++)
        {
            feed.Fill(block);
            for (int i = 0; i < block.Length; i++) Assert.Equal((b * block.Length + i) % pcm.Length, block[i]);
        }
        Assert.Equal(10 * block.Length % pcm.Length, feed.Cursor);
    }

    [Fact]
    public void Without_a_device_the_game_is_silent_and_says_so_once()
    {
        var log = new Log(null, echoToConsole: false);
        Assert.Null(RaylibAudio.Open(log, deviceLikely: false));
        Assert.Single(log.Recent);
        Assert.Contains(RaylibAudio.NoDevice, log.Recent[0]);
    }

    static string AlsaConfig(string dir, string text)
    {
        var path = Path.Combine(dir, "asound.conf");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The executable under a sound configuration of the test's own; PulseAudio pointed nowhere so that ALSA answers.</summary>
    static (Executable.Result run, string[] log) RunWithAlsa(string config, params string[] args)
    {
        var dir = Executable.TempDir();
        var psiArgs = new List<string>(args) { "--data-dir", dir };
        var psi = Executable.StartInfo(psiArgs);
        psi.Environment["ALSA_CONFIG_PATH"] = AlsaConfig(dir, config);
        psi.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-pulse-here");
        var r = Executable.Run(psi);
        var logFile = Path.Combine(dir, "log.txt");
        return (r, File.Exists(logFile) ? File.ReadAllLines(logFile) : Array.Empty<string>());
    }

    [Fact]
    public void A_configured_device_that_cannot_open_leaves_the_game_silent_with_one_line()
    {
        Need.SoundLibrary();
        Need.Display();
        var (r, log) = RunWithAlsa("pcm.!default { type hw card 99 }\n", "--frames", "30");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        Assert.Single(log, l => l.Contains("audio device", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains(RaylibAudio.NoDevice, StringComparison.Ordinal));
        Assert.DoesNotContain("ALSA lib", r.Err); // the sound library's own complaints stay out of the console
    }

    [Fact]
    public void On_a_virtual_device_the_game_opens_it_and_plays_its_clips()
    {
        Need.SoundLibrary();
        Need.Display();
        // The built-in player presses play and collects cubes: each makes a sound.
        var (r, log) = RunWithAlsa("pcm.!default { type null }\nctl.!default { type null }\n", "--autoplay", "--frames", "400");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Err}");
        Assert.DoesNotContain(log, l => l.Contains(RaylibAudio.NoDevice, StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("Sound plays on the audio device.", StringComparison.Ordinal));
        var played = Array.Find(log, l => l.Contains("sounds were played on the audio device", StringComparison.Ordinal));
        Assert.NotNull(played);
        var m = System.Text.RegularExpressions.Regex.Match(played, @"(\d+) sounds were played");
        Assert.True(m.Success && int.Parse(m.Groups[1].Value) >= 2, played);
        Assert.DoesNotContain("ALSA lib", r.Err);
    }
}
