using Platform;

namespace Tiles;

/// <summary>
/// The board's colours in one place: the tile bodies, the hand bar, the background and the icon inks. Kept small so
/// they can move into the shared look module as they are.
/// </summary>
public static class BoardPalette
{
    public static readonly Color FaceTop = new(1f, 0.985f, 0.95f);
    public static readonly Color FaceBottom = new(0.96f, 0.92f, 0.84f);
    public static readonly Color FaceBorder = new(0.78f, 0.7f, 0.6f);
    public static readonly Color ClassicSide = new(0.16f, 0.58f, 0.52f);
    public static readonly Color ClassicSideDark = new(0.09f, 0.4f, 0.36f);
    public static readonly Color Match4FaceTop = new(1f, 0.95f, 0.78f);
    public static readonly Color Match4FaceBottom = new(0.98f, 0.84f, 0.5f);
    public static readonly Color Match4Side = new(0.85f, 0.42f, 0.12f);
    public static readonly Color Match4SideDark = new(0.62f, 0.26f, 0.06f);
    public static readonly Color TeleportFaceTop = new(0.95f, 0.93f, 1f);
    public static readonly Color TeleportFaceBottom = new(0.84f, 0.8f, 0.98f);
    public static readonly Color TeleportSide = new(0.42f, 0.3f, 0.82f);
    public static readonly Color TeleportSideDark = new(0.27f, 0.17f, 0.6f);
    public static readonly Color Shadow = new(0.05f, 0.08f, 0.15f, 0.45f);

    /// <summary>The tint of a covered tile (blended by its alpha), of a tile a tutorial darkens, and of a covered teleporting tile.</summary>
    public static readonly Color Blocked = new(0.42f, 0.45f, 0.55f, 0.85f);
    public static readonly Color TutorialBlocked = new(0.3f, 0.32f, 0.4f, 0.9f);
    public static readonly Color TeleportingTileBlocked = new(0.5f, 0.46f, 0.72f, 1f);

    public static readonly Color HandBar = new(0.2f, 0.26f, 0.42f);
    public static readonly Color HandBarEdge = new(0.11f, 0.15f, 0.27f);
    public static readonly Color Slot = new(0.32f, 0.4f, 0.6f);
    public static readonly Color SlotInner = new(0.25f, 0.31f, 0.49f);
    public static readonly Color SlotGlow = new(1f, 0.86f, 0.35f, 0.9f);
    public static readonly Color HandWarning = new(1f, 0.42f, 0.35f);

    public static readonly Color BackgroundTop = new(0.33f, 0.62f, 0.86f);
    public static readonly Color BackgroundBottom = new(0.55f, 0.82f, 0.72f);
    public static readonly Color BackgroundSpot = new(1f, 1f, 1f, 0.12f);

    /// <summary>Strong inks, told apart by people with the common colour-vision deficiencies in pairs with the shapes.</summary>
    public static readonly Color Red = new(0.86f, 0.16f, 0.18f);
    public static readonly Color Orange = new(0.95f, 0.5f, 0.05f);
    public static readonly Color Gold = new(0.93f, 0.68f, 0.05f);
    public static readonly Color Green = new(0.18f, 0.62f, 0.2f);
    public static readonly Color DarkGreen = new(0.05f, 0.42f, 0.25f);
    public static readonly Color Teal = new(0f, 0.6f, 0.6f);
    public static readonly Color SkyBlue = new(0.2f, 0.6f, 0.95f);
    public static readonly Color Blue = new(0.1f, 0.3f, 0.8f);
    public static readonly Color Navy = new(0.12f, 0.18f, 0.45f);
    public static readonly Color Purple = new(0.5f, 0.22f, 0.75f);
    public static readonly Color Magenta = new(0.85f, 0.2f, 0.6f);
    public static readonly Color Pink = new(0.96f, 0.45f, 0.62f);
    public static readonly Color Brown = new(0.55f, 0.32f, 0.15f);
    public static readonly Color Slate = new(0.35f, 0.38f, 0.45f);
}
