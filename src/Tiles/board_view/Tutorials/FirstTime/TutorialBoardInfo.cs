namespace Tiles;

/// <summary>The prepared first-time tutorial board: the three tiles for the hand (A, B, C) and the three to show (B, C, C).</summary>
public sealed record TutorialBoardInfo(IReadOnlyList<Tile> TilesToBePlacedInHand, IReadOnlyList<Tile> TilesToBeHighlighted);
