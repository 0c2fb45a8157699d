namespace Tiles;

public static class Program
{
    /// <summary>
    /// Runs the game in its window; <c>--headless --frames N</c> runs N frames without one; <c>--data-dir DIR</c>
    /// picks the data folder.
    /// </summary>
    public static int Main(string[] args) => AppBootstrap.Run(args);
}
