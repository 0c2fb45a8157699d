namespace Tiles;

/// <summary>Drops the music to its first layer whenever the map scene loads, for the whole process.</summary>
public sealed class MapMusicReset : IDisposable
{
    private readonly TrackController trackController;
    private readonly AppEvents appEvents;

    public MapMusicReset(TrackController trackController, AppEvents appEvents)
    {
        this.trackController = trackController;
        this.appEvents = appEvents;
        appEvents.NewSceneLoaded += OnNewSceneLoaded;
    }

    public void Dispose() => appEvents.NewSceneLoaded -= OnNewSceneLoaded;

    private void OnNewSceneLoaded(string sceneName)
    {
        if (sceneName == TileGameScenes.MetaScene) trackController.Intensity = 0f;
    }
}
