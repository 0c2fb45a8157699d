/*
 * Holds the chapter themes' colours as shared records built once, when the class is first used.
 * Channels run from 0 to 1, and ThemeColors has no defaults, so a new theme must give all eight
 * colours. The records cannot be altered in place; a variant needs a copy made with a with
 * expression.
 */
namespace Tiles;

/// <summary>The eight built-in chapter themes' colours, by theme key, in the chapter order of the built-in set.</summary>
public static class ThemePalette
{
    /// <summary>
    /// Shows the common pattern: the sky lightens towards the bottom and the near land is darker
    /// than the far land.
    /// </summary>
    public static readonly ThemeColors Meadow = new(
        Main: new(0.47f, 0.76f, 0.38f), Secondary: new(0.98f, 0.86f, 0.42f),
        SkyTop: new(0.42f, 0.72f, 0.95f), SkyBottom: new(0.8f, 0.93f, 0.98f),
        Far: new(0.55f, 0.8f, 0.5f), Near: new(0.36f, 0.66f, 0.3f),
        Accent: new(1f, 0.55f, 0.7f), Light: new(1f, 0.97f, 0.8f));

    /// <summary>
    /// Here the near land is the lighter one, a sand tone in front of blue.
    /// </summary>
    public static readonly ThemeColors Seaside = new(
        Main: new(0.3f, 0.7f, 0.86f), Secondary: new(0.98f, 0.88f, 0.62f),
        SkyTop: new(0.36f, 0.66f, 0.96f), SkyBottom: new(0.86f, 0.95f, 1f),
        Far: new(0.2f, 0.56f, 0.8f), Near: new(0.96f, 0.86f, 0.6f),
        Accent: new(1f, 1f, 1f), Light: new(1f, 0.9f, 0.45f));

    public static readonly ThemeColors Orchard = new(
        Main: new(0.56f, 0.72f, 0.3f), Secondary: new(0.9f, 0.3f, 0.26f),
        SkyTop: new(0.98f, 0.78f, 0.5f), SkyBottom: new(1f, 0.93f, 0.78f),
        Far: new(0.62f, 0.72f, 0.36f), Near: new(0.42f, 0.58f, 0.24f),
        Accent: new(0.88f, 0.2f, 0.2f), Light: new(1f, 0.95f, 0.7f));

    public static readonly ThemeColors Canyon = new(
        Main: new(0.85f, 0.44f, 0.26f), Secondary: new(0.98f, 0.74f, 0.42f),
        SkyTop: new(0.96f, 0.6f, 0.36f), SkyBottom: new(1f, 0.86f, 0.62f),
        Far: new(0.8f, 0.42f, 0.3f), Near: new(0.62f, 0.28f, 0.18f),
        Accent: new(0.36f, 0.6f, 0.34f), Light: new(1f, 0.96f, 0.72f));

    /// <summary>
    /// The only sky that loses blue towards the bottom, from 0.82 to 0.7, while red climbs from 0.5
    /// to 0.96.
    /// </summary>
    public static readonly ThemeColors Harbour = new(
        Main: new(0.26f, 0.44f, 0.66f), Secondary: new(0.92f, 0.5f, 0.32f),
        SkyTop: new(0.5f, 0.62f, 0.82f), SkyBottom: new(0.96f, 0.8f, 0.7f),
        Far: new(0.4f, 0.48f, 0.64f), Near: new(0.18f, 0.34f, 0.54f),
        Accent: new(0.95f, 0.35f, 0.3f), Light: new(1f, 0.92f, 0.7f));

    /// <summary>
    /// Near is again lighter than Far, and Light is pure white, so little separates them.
    /// </summary>
    public static readonly ThemeColors Glacier = new(
        Main: new(0.62f, 0.84f, 0.96f), Secondary: new(0.4f, 0.56f, 0.86f),
        SkyTop: new(0.5f, 0.7f, 0.94f), SkyBottom: new(0.9f, 0.96f, 1f),
        Far: new(0.76f, 0.86f, 0.96f), Near: new(0.96f, 0.98f, 1f),
        Accent: new(0.44f, 0.64f, 0.9f), Light: new(1f, 1f, 1f));

    /// <summary>
    /// A dark theme: no sky channel exceeds 0.56, so Light and Accent carry the contrast.
    /// </summary>
    public static readonly ThemeColors LanternFestival = new(
        Main: new(0.56f, 0.2f, 0.4f), Secondary: new(1f, 0.66f, 0.24f),
        SkyTop: new(0.16f, 0.1f, 0.32f), SkyBottom: new(0.56f, 0.22f, 0.44f),
        Far: new(0.26f, 0.14f, 0.34f), Near: new(0.16f, 0.08f, 0.22f),
        Accent: new(1f, 0.42f, 0.22f), Light: new(1f, 0.84f, 0.4f));

    public static readonly ThemeColors StarlitGarden = new(
        Main: new(0.2f, 0.26f, 0.52f), Secondary: new(0.6f, 0.9f, 0.8f),
        SkyTop: new(0.06f, 0.08f, 0.24f), SkyBottom: new(0.24f, 0.3f, 0.58f),
        Far: new(0.14f, 0.24f, 0.36f), Near: new(0.08f, 0.16f, 0.24f),
        Accent: new(0.72f, 0.56f, 0.96f), Light: new(0.96f, 0.98f, 0.8f));
}
