namespace Platform.Audio;

/// <summary>A group of an <see cref="AudioMixer"/>: its volume (in dB, optionally exposed under a parameter name) applies to everything routed to it and to its child groups.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>"Master/Music" style path from the root group.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>The name of the exposed parameter that drives this group's volume, or null.</summary>
    public string? VolumeParameter { get; internal set; }

    /// <summary>The group's own volume when no parameter drives it.</summary>
    public float VolumeDb { get; set; }

    /// <summary>The linear gain of this group and all groups above it.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null; g = g.Parent)
            {
                var db = g.VolumeParameter is { } p && g.Mixer.GetFloat(p, out var v) ? v : g.VolumeDb;
                gain *= AudioMixer.DecibelsToGain(db);
            }
            return gain;
        }
    }

    public override string ToString() => $"{Mixer.Name}:{Path}";
}
