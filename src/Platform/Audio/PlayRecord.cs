namespace Platform.Audio;

/// <summary>What was started, as the headless host records it.</summary>
public readonly record struct PlayRecord(double Time, string Source, string Clip, float Volume, float Gain);
