/*
 * Picks a sound effect from a list and hands it to the sound manager, which owns the audio
 * sources. Enable, disable and pointer events go through one dispatcher, which tests them against
 * three occurrence masks and plays, pauses or stops; callers may also do so directly. Playing sets
 * the current index, and pausing and stopping act on the effect at that index.
 */
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Harborlin.Sound;

/// <summary>
/// Plays one of a list of sound effects through the <see cref="SoundManager"/>: when its object is enabled or
/// disabled, when its interactive element is pressed or released, or when asked.
/// </summary>
public sealed class SoundEffectPlayer : Component, IPointerDownHandler, IPointerUpHandler
{
    public enum Order
    {
        Random = 0,
        Sequential = 1,
    }

    /// <summary>
    /// The values are single bits, so one setting can hold several occurrences: Enable and Release
    /// together are 1 + 8 = 9.
    /// </summary>
    [Flags]
    public enum Occurrence
    {
        None = 0,
        Enable = 1,
        Disable = 2,
        Click = 4,
        Release = 8,
    }

    /// <summary>What the manager needs of a play.</summary>
    public readonly record struct Data(bool Loop, float FadeInDuration, float FadeOutDuration);

    private static Dictionary<string, int> staticIndices = new(StringComparer.Ordinal);
    private Selectable? selectable;

    static SoundEffectPlayer() => StaticState.Register(() => staticIndices = new Dictionary<string, int>(StringComparer.Ordinal));

    public SoundEffect?[] SoundEffects { get; set; } = [];

    public Order PlayOrder { get; set; }

    public Occurrence PlayOn { get; set; }

    public Occurrence PauseOn { get; set; }

    public Occurrence StopOn { get; set; }

    public bool Loop { get; set; }

    /// <summary>Players with the same id share one sequential index.</summary>
    public string StaticId { get; set; } = string.Empty;

    /// <summary>
    /// Seconds of unscaled time; at 0 or less the clip starts at full volume.
    /// </summary>
    public float FadeInDuration { get; set; }

    public float FadeOutDuration { get; set; }

    /// <summary>The index last played; −1 until something was played.</summary>
    public int CurrentIndex { get; private set; } = -1;

    public bool HasStaticIndex => !string.IsNullOrEmpty(StaticId);

    /// <summary>The effect last played (or none).</summary>
    public SoundEffect? Current => CurrentIndex >= 0 && CurrentIndex < SoundEffects.Length ? SoundEffects[CurrentIndex] : null;

    public void Play()
    {
        if (SoundEffects.Length == 0) return;
        var index = NextIndex();
        // Set before the slot is checked, so sequential play moves past an invalid slot on the
        // next call instead of repeating it.
        CurrentIndex = index;
        var effect = SoundEffects[index];
        if (effect?.AudioClip is null || effect.MixerGroup is null)
        {
            Log.Error($"Invalid Sound Effect in slot {index} of {Name}'s Sound Effect Player.");
            return;
        }

        SoundManager.Instance?.PlaySoundEffect(effect, new Data(Loop, FadeInDuration, FadeOutDuration));
    }

    public void Pause()
    {
        if (Current is { } effect) SoundManager.Instance?.PauseSoundEffect(effect);
    }

    /// <summary>
    /// The manager looks effects up by group, or by name for looping ones without a group, so an
    /// ungrouped one-shot plays to its end.
    /// </summary>
    public void Stop()
    {
        if (Current is { } effect) SoundManager.Instance?.StopSoundEffect(effect);
    }

    public void ResetIndex()
    {
        CurrentIndex = -1;
        // With −1 stored, the next sequential play by a player with this id starts at slot 0.
        if (HasStaticIndex && staticIndices.ContainsKey(StaticId)) staticIndices[StaticId] = -1;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (selectable is not null && selectable.IsInteractable()) Run(Occurrence.Click);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (selectable is not null && selectable.IsInteractable()) Run(Occurrence.Release);
    }

    protected override void Start()
    {
        base.Start();
        // Without a Selectable, pointer events do nothing.
        selectable = GetComponent<Selectable>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Run(Occurrence.Enable);
    }

    protected override void OnDisable()
    {
        Run(Occurrence.Disable);
        base.OnDisable();
    }

    /// <summary>
    /// Play runs first, so when one occurrence is in several masks, the pause or stop acts on the
    /// effect just chosen.
    /// </summary>
    private void Run(Occurrence occurrence)
    {
        if ((PlayOn & occurrence) != 0) Play();
        if ((PauseOn & occurrence) != 0) Pause();
        if ((StopOn & occurrence) != 0) Stop();
    }

    private int NextIndex()
    {
        var count = SoundEffects.Length;
        if (count < 2) return 0;
        if (PlayOrder == Order.Random) return EngineRandom.Shared.Next(count);
        if (!HasStaticIndex) return CurrentIndex + 1 >= count ? 0 : CurrentIndex + 1;
        // The first player to use an id seeds the shared index from its own. With three effects,
        // −1 leads to 0, and 2 wraps to 0.
        if (!staticIndices.TryGetValue(StaticId, out var shared)) shared = CurrentIndex;
        shared = shared + 1 >= count ? 0 : shared + 1;
        staticIndices[StaticId] = shared;
        return shared;
    }
}
