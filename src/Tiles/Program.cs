namespace Tiles;

public static class Program
{
    public static int Main(string[] args)
    {
        Platform.Log.AddSink(new Platform.ConsoleLogSink());
        Platform.Log.Info("Tiles starting");
        return 0;
    }
}
