using Harborlin.Sound;
using Platform.Audio;

namespace Tiles;

/// <summary>
/// The game's sound manager: the mixer every game sound plays through ("MasterVolume" over "MusicVolume" and
/// "SoundEffectsVolume"), with its master volume, which the ad pause turns off and back.
/// </summary>
public sealed class TileGameSoundManager : SoundManager
{
    #pragma warning disable IDE1006 // the mixer parameter keeps the name its templates bind
    public const string masterVolumeMixerParam = SoundManagerPause.MasterVolumeParameter;
    #pragma warning restore IDE1006

    public TileGameSoundManager()
    {
        AudioMixer = Mixer;
        FallbackAudioGroup = SoundEffectsGroup;
    }

    /// <summary>The game's mixer.</summary>
    public AudioMixer Mixer { get; } = AudioMixer.CreateStandard("TileGameMixer");

    /// <summary>The group the effects play through.</summary>
    public AudioMixerGroup SoundEffectsGroup => Mixer.FindGroup("SoundEffects")!;

    /// <summary>The group the music layers play through.</summary>
    public AudioMixerGroup MusicGroup => Mixer.FindGroup("Music")!;

    /// <summary>The master parameter's current value in decibels.</summary>
    public float MasterVolume
    {
        get => Mixer.GetFloat(masterVolumeMixerParam, out var value) ? value : 0f;
        set => Mixer.SetFloat(masterVolumeMixerParam, value);
    }

    public void TurnMasterVolumeOff() => MasterVolume = AudioMixer.SilenceDb;

    /// <summary>Clears the override, so the mixer's own value applies again.</summary>
    public void ResetMasterVolume() => Mixer.ClearFloat(masterVolumeMixerParam);
}
