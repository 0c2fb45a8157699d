namespace Tiles;

/// <summary>The manager's queue as the game flows await it through the container.</summary>
public sealed class TileGamePopupManagerHelper : IPopupManagerHelper
{
    public Task ShowPopups(string sourceScreen, bool incrementGameStartCount) => PopupManagerHelper.ShowPopups(sourceScreen, incrementGameStartCount);
}
