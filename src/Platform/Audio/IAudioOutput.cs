namespace Platform.Audio;

/// <summary>A sound device the engine writes its mix to (the window backend provides one).</summary>
public interface IAudioOutput
{
    /// <summary>Frames per second of the device.</summary>
    int SampleRate { get; }

    /// <summary>Opens the device; false when the machine has none (the game then runs silent).</summary>
    bool Open();

    /// <summary>How many stereo frames the device can take now.</summary>
    int FramesWanted();

    /// <summary>Hands the device interleaved stereo samples (left, right, …) in [-1, 1].</summary>
    void Submit(ReadOnlySpan<float> interleavedStereo);

    void Close();
}
