using Stackrun.Game;
using Stackrun.Game.Content;

namespace Stackrun.Tests.Game;

/// <summary>The music loop: a seam that is not heard, and how loud it plays where.</summary>
public class MusicTests
{
    [Fact]
    public void The_loop_is_whole_bars_and_its_end_runs_into_its_start_like_any_other_moment()
    {
        var s = Music.Clip().Samples;
        Assert.Equal(Music.Bars * Music.BeatsPerBar * Music.SamplesPerBeat, s.Length);
        Assert.InRange(s.Length / (float)Music.Rate, 4f, 16f); // a few bars, not a blip
        Assert.Same(s, Music.Clip().Samples); // made once per process
        Assert.Equal(s.Length / (float)Music.Rate, Music.Clip().Length); // known before the samples are

        // Around the join (10 ms either side) the wave moves as it does everywhere near: the step across
        // the join, and its bend, are no larger than the largest steps just before and after it.
        int n = s.Length, w = Music.Rate / 100;
        float Step(int i) => s[(i + 1) % n] - s[i % n];
        float largestStep = 0f, largestBend = 0f;
        for (int i = n - w; i < n + w; i++)
        {
            if (i == n - 1) continue;
            largestStep = MathF.Max(largestStep, MathF.Abs(Step(i)));
            if (i != n - 2) largestBend = MathF.Max(largestBend, MathF.Abs(Step(i + 1) - Step(i)));
        }
        Assert.True(largestStep > 0f, "the loop is not silent at its join");
        Assert.InRange(MathF.Abs(Step(n - 1)), 0f, largestStep * 1.05f);
        Assert.InRange(MathF.Abs(Step(n - 1) - Step(n - 2)), 0f, largestBend * 1.05f);
        Assert.InRange(MathF.Abs(Step(0) - Step(n - 1)), 0f, largestBend * 1.05f);

        // No dip or swell at the seam: the fifth of a second before and after the join are as loud as
        // before and after the other bar lines (a downbeat is louder than the end of a bar everywhere).
        double Rms(int from, int count) { double sum = 0; for (int i = 0; i < count; i++) { float v = s[((from + i) % n + n) % n]; sum += v * v; } return Math.Sqrt(sum / count); }
        int fifth = Music.Rate / 5, bar = Music.BeatsPerBar * Music.SamplesPerBeat;
        for (int line = 1; line < Music.Bars; line++)
        {
            Assert.InRange(Rms(-fifth, fifth) / Rms(line * bar - fifth, fifth), 0.5, 3.0);
            Assert.InRange(Rms(0, fifth) / Rms(line * bar, fifth), 0.5, 3.0);
        }
        foreach (var v in s) Assert.InRange(v, -1f, 1f);
    }

    [Theory]
    [InlineData(true, true, false, MusicPlayer.RunVolume)]
    [InlineData(true, true, true, MusicPlayer.PanelVolume)]  // the pause card is a panel
    [InlineData(true, false, false, MusicPlayer.PanelVolume)]
    [InlineData(false, true, false, 0f)]
    [InlineData(false, false, true, 0f)]
    public void Music_is_fuller_in_a_run_softer_behind_panels_and_silent_with_sound_off(bool soundOn, bool inRun, bool paused, float expected)
    {
        Assert.Equal(expected, MusicPlayer.Target(soundOn, inRun, paused));
        Assert.True(MusicPlayer.PanelVolume < MusicPlayer.RunVolume && MusicPlayer.PanelVolume > 0f);
    }

    [Fact]
    public void The_game_plays_the_loop_softly_on_the_idle_screen_fuller_in_the_run_and_not_at_all_with_sound_off()
    {
        using var g = new GameFixture();
        var audio = g.Runtime.Audio;
        var d = g.Driver;
        d.StepSeconds(0.5f);
        var loop = audio.Loop;
        Assert.NotNull(loop);
        Assert.Equal(MusicPlayer.PanelVolume, audio.LoopVolume);

        g.TapPlay();
        d.StepSeconds(0.5f);
        Assert.Equal(MusicPlayer.RunVolume, audio.LoopVolume);

        // Pausing softens it; switching sound off on the pause card silences it on that frame.
        d.PressButtons(InputButtons.Pause);
        d.StepSeconds(0.5f);
        Assert.Equal(MusicPlayer.PanelVolume, audio.LoopVolume);
        Assert.True(d.Tap(d.FindButton("SoundButton")));
        Assert.False(g.Session.Feedback.SoundOn);
        Assert.Equal(0f, audio.LoopVolume);
        d.StepSeconds(1f);
        Assert.Equal(0f, audio.LoopVolume);
        Assert.True(d.Tap(d.FindButton("SoundButton")));
        Assert.True(d.Tap(d.FindButton("ResumeButton")));
        d.StepSeconds(1f);
        Assert.Equal(MusicPlayer.RunVolume, audio.LoopVolume);

        // The end of the run brings it down behind the panel; the next scene carries the same loop on.
        g.Manager.gameloose();
        d.StepSeconds(1f);
        Assert.Equal(MusicPlayer.PanelVolume, audio.LoopVolume);
        g.Runtime.Scenes.Load("Shop");
        d.Step(3);
        Assert.Same(loop, audio.Loop);
        Assert.Equal(MusicPlayer.PanelVolume, audio.LoopVolume);
    }
}
