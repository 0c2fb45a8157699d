using Platform.Audio;
using Platform.Scene;

namespace Tiles;

/// <summary>The game's sound manager: the mixer every game sound plays through, with its master volume.</summary>
public sealed class TileGameSoundManager : Component
{
    public const string masterVolumeMixerParam = SoundManagerPause.MasterVolumeParameter;

    /// <summary>"MasterVolume" over "MusicVolume" and "SoundEffectsVolume".</summary>
    public AudioMixer Mixer { get; } = AudioMixer.CreateStandard("TileGameMixer");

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
