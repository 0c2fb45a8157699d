using Platform;

namespace Tiles;

/// <summary>A chapter's colours: its main colour (titles, nodes) and a light secondary one (backgrounds).</summary>
public sealed record ChapterTheme(string Id, Color Main, Color Secondary);
