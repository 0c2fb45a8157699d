using System.Numerics;

namespace Tiles;

/// <summary>Where a chapter's last node keeps its photo, relative to the node.</summary>
public static class LevelNodeRendererPhoto
{
    public static Vector3 Offset(Vector3 nodePosition) => new(nodePosition.X > 0 ? -150f : 150f, 40f, 0f);
}
