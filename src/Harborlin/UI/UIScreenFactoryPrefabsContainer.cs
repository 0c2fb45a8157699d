using Platform.Scene;

namespace Harborlin.UI;

/// <summary>A stored list of screen templates.</summary>
public sealed class UIScreenFactoryPrefabsContainer
{
    public Template?[] ScreenPrefabs { get; set; } = [];
}
