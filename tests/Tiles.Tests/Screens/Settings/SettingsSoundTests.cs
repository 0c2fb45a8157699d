/*
 * Plays into a level, opens the settings with the gear and flips the sound and music switches by
 * tapping their captions. Each flip is followed through the button's text, the mixer's volume and
 * the stored preference. The steps build on each other: music is still on while effects are
 * checked, and effects are switched back on at the end.
 */
using Harborlin.Sound;
using Platform.Audio;
using Platform.Storage;
using Platform.Testing;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Screens;

/// <summary>The settings pop-up's sound and music switches in a running game.</summary>
/// <remarks>The started game resets the process-wide state: with the other such tests, one at a time.</remarks>
[Collection("Global")]
public class SettingsSoundTests
{
    [Fact]
    public void TheSwitchesSilenceEffectsOrMusicAndAreStored()
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        kit.PlayFromHome();
        var host = kit.Host;
        var screen = (GameScreen)kit.TopScreen!;
        host.RunUntil(() => screen.NavigationButtons!.GetButton(NavigationButtonType.Settings)!.Interactable, TimeSpan.FromSeconds(5), "the gear");
        host.Tap(screen.NavigationButtons!.GetButton(NavigationButtonType.Settings)!.GameObject);
        host.RunUntil(() => kit.TopScreen is SettingsScreen, TimeSpan.FromSeconds(2), "the settings");
        var settings = (SettingsScreen)kit.TopScreen!;
        var mixer = kit.Project.Resolve<TileGameSoundManager>().Mixer;

        host.Tap(host.ByText("Sound: on"));
        Assert.Equal("Sound: off", settings.SoundLabel!.Text);
        Assert.True(mixer.GetFloat("SoundEffectsVolume", out var effects));
        Assert.Equal(AudioMixer.SilenceDb, effects);
        // The effects switch must leave the music parameter alone; 0 dB is unattenuated.
        Assert.True(mixer.GetFloat("MusicVolume", out var music));
        Assert.Equal(0f, music);
        // The default is the opposite of the expected value, here 1 against 0, so a key that was
        // not written fails the check.
        Assert.Equal(0, PlayerPrefs.GetInt(SoundManager.SoundEnabledPrefsKey, 1));

        host.Tap(host.ByText("Music: on"));
        Assert.Equal("Music: off", settings.MusicLabel!.Text);
        Assert.True(mixer.GetFloat("MusicVolume", out music));
        Assert.Equal(AudioMixer.SilenceDb, music);
        Assert.Equal(0, PlayerPrefs.GetInt(SoundManager.MusicEnabledPrefsKey, 1));
        var layer = kit.Project.Resolve<TrackController>().TrackPlayers[0].AudioSource;
        // Checks the mute at the playing source as well, beyond the mixer parameter.
        Assert.Equal(0f, layer.EffectiveGain);

        host.Tap(host.ByText("Sound: off"));
        Assert.Equal(1, PlayerPrefs.GetInt(SoundManager.SoundEnabledPrefsKey, 0));
        Assert.Empty(host.Log.Errors);
    }
}
