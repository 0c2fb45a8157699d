/*
 * Keeps the scene names that loads are asked for by, and builds a scene file's path from such a
 * name.
 */
namespace Tiles;

/// <summary>The game's scene names and where their files live.</summary>
public static class TileGameScenes
{
    public const string EmptyScene = "EmptyScene";
    public const string StartupScene = "StartupScene";
    public const string MetaScene = "MetaScene";
    public const string GameScene = "GameScene";
    public const string UISandboxScene = "UISandboxScene";
    public const string ScenesFolder = "Assets/TileGame/Scenes";
    public const string SceneFileExtension = ".unity";

    /// <summary>
    /// "MetaScene" gives "Assets/TileGame/Scenes/MetaScene.unity"; the name is joined in unchecked.
    /// </summary>
    public static string GetScenePath(string sceneName) => ScenesFolder + "/" + sceneName + SceneFileExtension;
}
