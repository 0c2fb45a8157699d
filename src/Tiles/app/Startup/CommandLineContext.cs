namespace Tiles;

/// <summary>What a value check may need to know, and what it may keep of the value it read.</summary>
internal sealed class CommandLineContext(IReadOnlyCollection<string> scenes)
{
    public IReadOnlyCollection<string> Scenes { get; } = scenes;

    /// <summary>The push payload the check of "--push-payload" read (the file is read once).</summary>
    public Dictionary<string, object?>? PushPayload { get; set; }

    /// <summary>The level record the check of "--level-file" read and found playable (the file is read once).</summary>
    public string? LevelRecord { get; set; }
}
