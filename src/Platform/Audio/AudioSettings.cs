namespace Platform.Audio;

/// <summary>Audio settings of the engine running on the calling flow.</summary>
public static class AudioSettings
{
    /// <summary>Raised when the platform reports a change of the audio configuration (true: another output device).</summary>
    public static event Action<bool>? OnAudioConfigurationChanged
    {
        add
        {
            if (AudioRuntime.Current is { } r) r.ConfigurationChanged += value;
        }
        remove
        {
            if (AudioRuntime.Current is { } r) r.ConfigurationChanged -= value;
        }
    }
}
