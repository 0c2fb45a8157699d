using Platform.Audio;

namespace Harborlin.Sound;

/// <summary>
/// A sound effect: a clip with a pitch variation and an output group, optionally in a group of effects that compete
/// by priority. Its name identifies it (pausing and stopping look effects up by name).
/// </summary>
public sealed class SoundEffect
{
    /// <summary>What a new effect does to a playing effect of its group.</summary>
    public enum Behaviour
    {
        /// <summary>The playing effect is muted while the new one plays.</summary>
        Interrupt = 0,

        /// <summary>Both play.</summary>
        Overlap = 1,

        /// <summary>The new effect is dropped.</summary>
        DoNotPlay = 2,
    }

    private float pitchVariation;

    public SoundEffect(string name) => Name = name;

    public string Name { get; set; }

    public AudioClip? AudioClip { get; set; }

    /// <summary>0 to 1: the pitch is drawn from 1 ± this at each play.</summary>
    public float PitchVariation
    {
        get => pitchVariation;
        set => pitchVariation = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public AudioMixerGroup? MixerGroup { get; set; }

    /// <summary>Effects of one group compete; empty for none.</summary>
    public string GroupId { get; set; } = string.Empty;

    /// <summary>Higher wins within the group.</summary>
    public int PriorityInGroup { get; set; }

    public Behaviour BehaviourOnPriorityCollision { get; set; }

    public override string ToString() => Name;
}
