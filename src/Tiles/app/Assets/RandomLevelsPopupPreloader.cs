namespace Tiles;

/// <summary>The random-levels completion screen, on the map once every level has been won.</summary>
public sealed class RandomLevelsPopupPreloader(IAddressablesManager manager, TileGameChapterLevelManagerHelper levels) : BaseAddressablePreloader(manager)
{
    public override IReadOnlyList<string> Addresses { get; } = ["SagaMapComplete"];

    public override bool ShouldPreload(string sceneName) => sceneName == TileGameScenes.MetaScene && levels.AllLevelsPassed;

    public override bool ShouldUnload(string sceneName) => sceneName != TileGameScenes.MetaScene;
}
