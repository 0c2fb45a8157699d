using Platform.Audio;

namespace Tiles;

/// <summary>
/// Mutes the game while an ad is being shown: the mixer's master volume parameter goes to −80 dB when the ad manager
/// reports an ad and back to the mixer's own value when it is over.
/// </summary>
public sealed class SoundManagerPause : IDisposable
{
    public const string MasterVolumeParameter = "MasterVolume";

    private readonly TileGameAdManager adManager;
    private readonly AudioMixer mixer;

    public SoundManagerPause(TileGameAdManager adManager, AudioMixer mixer)
    {
        this.adManager = adManager;
        this.mixer = mixer;
        adManager.IsShowingAdChanged += OnIsShowingAdChanged;
        if (adManager.IsShowingAd) OnIsShowingAdChanged(true);
    }

    private void OnIsShowingAdChanged(bool isShowing)
    {
        if (isShowing) mixer.SetFloat(MasterVolumeParameter, AudioMixer.SilenceDb);
        else mixer.ClearFloat(MasterVolumeParameter);
    }

    public void Dispose()
    {
        adManager.IsShowingAdChanged -= OnIsShowingAdChanged;
        mixer.ClearFloat(MasterVolumeParameter);
    }
}
