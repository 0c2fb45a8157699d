namespace Tiles.ProgressionMap;

/// <summary>The frame of a node: an ordinary one, or a chapter's last node with its photo.</summary>
public enum LevelNodeType
{
    Default = 0,
    LastInChapter = 2,
}
