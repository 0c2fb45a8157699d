namespace Tiles;

/// <summary>The scene loader's state: whether a switch runs and the last scene it finished loading.</summary>
public sealed class SceneLoaderState
{
    public bool IsDuringTransition { get; set; }

    /// <summary>Null until the first load completes; never "EmptyScene".</summary>
    public string? ActiveScene { get; set; }
}
