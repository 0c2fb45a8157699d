using Platform.Runtime;

namespace Tiles;

/// <summary>
/// Asks for the collection after a load (<see cref="LoadCollection"/>) when a scene has shown its first screen: the
/// scene and that screen are built then, and the transition or the splash still covers them for a few frames, so
/// the long frame the collection makes is not seen. Once per loaded scene, for the whole process; steady frames never
/// ask.
/// </summary>
public sealed class FirstScreenCollection : IDisposable
{
    private readonly AppEvents appEvents;
    private readonly LoadCollection? collection;

    public FirstScreenCollection(AppEvents appEvents)
    {
        this.appEvents = appEvents;
        collection = Engine.Current is { } engine ? LoadCollection.For(engine) : null;
        appEvents.FirstScreenRendered += OnFirstScreenRendered;
    }

    public void Dispose() => appEvents.FirstScreenRendered -= OnFirstScreenRendered;

    private void OnFirstScreenRendered() => collection?.Ask();
}
