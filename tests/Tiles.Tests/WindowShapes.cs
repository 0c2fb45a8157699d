using Xunit;

namespace Tiles.Tests;

/// <summary>Window sizes from a tall phone to an ultra-wide monitor, for layout checks over window shapes.</summary>
public static class WindowShapes
{
    public static TheoryData<int, int> TallToUltraWide { get; } = new()
    {
        { 540, 960 },
        { 400, 1000 },
        { 900, 900 },
        { 1024, 768 },
        { 1200, 800 },
        { 2560, 1080 },
    };
}
