namespace Platform.Audio;

/// <summary>
/// An audio mixer: a tree of groups and exposed parameters in decibels. Each parameter has the mixer's own value
/// and an optional override: <see cref="SetFloat"/> overrides, <see cref="ClearFloat"/> removes the override so the
/// mixer's own value applies again. −80 dB (or lower) is silence.
/// </summary>
public sealed class AudioMixer
{
    public const float SilenceDb = -80f;
    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, (float Base, float? Override)> parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name, string masterGroup = "Master")
    {
        Name = name;
        Master = new AudioMixerGroup(this, masterGroup, null);
        groups.Add(Master);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public IEnumerable<string> ExposedParameters => parameters.Keys;

    /// <summary>Raised after a parameter's value (its override) changed.</summary>
    public event Action<string>? ParameterChanged;

    /// <summary>
    /// The mixer the game routes its sound through: "Master" (exposed "MasterVolume") with the child groups "Music"
    /// ("MusicVolume") and "SoundEffects" ("SoundEffectsVolume"), all at 0 dB.
    /// </summary>
    public static AudioMixer CreateStandard(string name = "MainMixer")
    {
        var mixer = new AudioMixer(name);
        mixer.Expose(mixer.Master, "MasterVolume");
        mixer.Expose(mixer.AddGroup("Music"), "MusicVolume");
        mixer.Expose(mixer.AddGroup("SoundEffects"), "SoundEffectsVolume");
        return mixer;
    }

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        groups.Add(g);
        return g;
    }

    /// <summary>Makes <paramref name="group"/>'s volume an exposed parameter with the mixer's own value <paramref name="baseDb"/>.</summary>
    public void Expose(AudioMixerGroup group, string parameter, float baseDb = 0f)
    {
        if (!ReferenceEquals(group.Mixer, this)) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        group.VolumeParameter = parameter;
        parameters[parameter] = (baseDb, null);
    }

    /// <summary>An exposed parameter that drives nothing but can be set and read (for effects the game reads itself).</summary>
    public void ExposeParameter(string parameter, float baseValue = 0f) => parameters[parameter] = (baseValue, null);

    /// <summary>Groups whose name or path contains <paramref name="subPath"/> (all groups for an empty one).</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath) =>
        groups.Where(g => string.IsNullOrEmpty(subPath) || g.Path.Contains(subPath, StringComparison.Ordinal)).ToArray();

    public AudioMixerGroup? FindGroup(string name) => groups.FirstOrDefault(g => g.Name == name);

    /// <summary>Overrides an exposed parameter; false (and nothing changes) for a name the mixer does not expose.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!parameters.TryGetValue(parameter, out var p) || float.IsNaN(value)) return false;
        parameters[parameter] = (p.Base, value);
        ParameterChanged?.Invoke(parameter);
        return true;
    }

    /// <summary>The parameter's current value (its override, else the mixer's own value); false for an unknown name.</summary>
    public bool GetFloat(string parameter, out float value)
    {
        if (parameters.TryGetValue(parameter, out var p))
        {
            value = p.Override ?? p.Base;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Removes the override so the mixer's own value applies again; false for an unknown name.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!parameters.TryGetValue(parameter, out var p)) return false;
        parameters[parameter] = (p.Base, null);
        ParameterChanged?.Invoke(parameter);
        return true;
    }

    public bool IsOverridden(string parameter) => parameters.TryGetValue(parameter, out var p) && p.Override.HasValue;

    /// <summary>Linear gain of a level in decibels: 0 dB is 1, −80 dB and below are exactly 0 (silence).</summary>
    public static float DecibelsToGain(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>Decibels of a linear gain; −80 for 0 and below.</summary>
    public static float GainToDecibels(float gain) => gain <= 0.0001f ? SilenceDb : System.Math.Max(SilenceDb, 20f * MathF.Log10(gain));
}
