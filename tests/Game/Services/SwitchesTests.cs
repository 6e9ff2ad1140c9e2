/*
 * Checks how the sound and vibration switches are read from the store, saved back and obeyed when
 * a sound is asked for. The tests write raw integers under setting_0 for sound and setting_1 for
 * vibration, then call SettingsMenu.InitSettings and read the switches. The order matters: a value
 * stored after the first read of a run is not picked up in that run.
 */
using Stackrun.Game;
using tivrol.Extensions;
using tivrol.Sound;

namespace Stackrun.Tests.Game.Services;

public class SwitchesTests : ServiceFixture
{
    AudioSource MakeSource()
    {
        var source = new SceneObject("Sound").AddComponent<AudioSource>();
        source.Clip = new AudioClip("blip", new float[4410]);
        return source;
    }

    [Fact]
    public void With_sound_off_TryToPlay_starts_nothing_and_switching_on_replays_nothing()
    {
        var source = MakeSource();
        SoundManager.ToggleSound();
        Assert.False(SoundManager.SoundOn);

        source.TryToPlay();
        // The static form is checked beside the member form, so neither way of asking counts a
        // play while sound is off.
        AudioSourceExtension.TryToPlay(source);
        Assert.Equal(0, Runtime.Audio.PlayCount);
        Assert.False(source.IsPlaying);

        SoundManager.ToggleSound();
        // A frame passes so that a request held back while sound was off would have had its chance
        // to start.
        Driver.Step();
        Assert.Equal(0, Runtime.Audio.PlayCount);

        source.TryToPlay();
        Assert.Equal(1, Runtime.Audio.PlayCount);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Turning_sound_off_does_not_stop_a_playing_sound()
    {
        var source = MakeSource();
        source.TryToPlay();
        SoundManager.ToggleSound();
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(null, null, true, true)] // fresh installation
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(2, -1, false, false)] // only 1 reads as on
    public void Stored_switches_are_applied_once_per_run(int? sound, int? vibration, bool soundOn, bool vibrationOn)
    {
        // A null row leaves the key unwritten, and a missing key must come up as on.
        if (sound is int s) Runtime.Store.SetInt("setting_0", s);
        if (vibration is int v) Runtime.Store.SetInt("setting_1", v);

        SettingsMenu.InitSettings();
        Assert.Equal(soundOn, SoundManager.SoundOn);
        Assert.Equal(vibrationOn, Vibration.VibrationOn);
        Assert.Equal(new[] { soundOn, vibrationOn }, SettingsMenu.SettingsValues);

        // Read once: a second menu in the same run neither reads the store again nor toggles again.
        Runtime.Store.SetInt("setting_0", soundOn ? 0 : 1);
        // The store now holds the opposite of the switch, so a second read would show as a flipped
        // SoundOn.
        new SceneObject("Menu").AddComponent<SettingsMenu>();
        Assert.Equal(soundOn, SoundManager.SoundOn);
        Assert.Equal(soundOn, SettingsMenu.SettingsValues[0]);
    }

    [Fact]
    public void SaveSettings_writes_one_and_zero()
    {
        // The stored 2 reads as off and is saved as 0, while the missing setting_0 reads as on and
        // is saved as 1.
        Runtime.Store.SetInt("setting_1", 2);
        SettingsMenu.InitSettings();
        SettingsMenu.SaveSettings();
        Assert.Equal(1, Runtime.Store.GetInt("setting_0"));
        Assert.Equal(0, Runtime.Store.GetInt("setting_1"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_stored_value_is_set_as_it_stands_whatever_the_switch_was_before(int stored, bool expected)
    {
        // Whatever ran before the read (a pause card, a host), the stored choice is what the game plays with.
        var feedback = GameSession.Of(Runtime).Feedback;
        // Starting from the opposite value tells setting from toggling: with 1 stored, the switch
        // is off beforehand and must come out on.
        feedback.SoundSetting.Set(!expected);
        feedback.VibrationSetting.Set(!expected);
        Runtime.Store.SetInt("setting_0", stored);
        Runtime.Store.SetInt("setting_1", stored);
        SettingsMenu.InitSettings();
        Assert.Equal(expected, SoundManager.SoundOn);
        Assert.Equal(expected, Vibration.VibrationOn);
    }
}
