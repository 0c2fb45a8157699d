namespace Platform.Runtime;

/// <summary>
/// The moment a load's leftovers become garbage, for the host that gives the collector's free memory back to the
/// system. A scene's load and the work of its first screen (screens opened, the map built, pop-ups checked) leave
/// garbage and an allocation budget the collector keeps committed, and steady frames allocate nothing that would ever
/// collect them: the game calls <see cref="Ask"/> once that work is done while the screen is still covered (a scene's
/// first screen under its transition or the splash), and the window runs one full, compacting collection after the
/// frame it was asked in. Headless there is no <see cref="Collect"/>: asks are only counted.
/// </summary>
public sealed class LoadCollection
{
    private LoadCollection()
    {
    }

    /// <summary>The engine's instance.</summary>
    public static LoadCollection For(Engine engine) => PerEngine<LoadCollection>.Get(engine, static _ => new LoadCollection());

    /// <summary>What an ask runs: set by the window (a collection after the frame being drawn); null headless.</summary>
    public Action? Collect { get; set; }

    /// <summary>Asks made so far.</summary>
    public int Asks { get; private set; }

    /// <summary>A load's work is done: its garbage may be collected (after this frame, in the window).</summary>
    public void Ask()
    {
        Asks++;
        Collect?.Invoke();
    }
}
