#if DEBUG_SCENES
using Platform.Testing;

namespace Tiles.Bench;

/// <summary>Writes one frame's draw list of a debug scene (built headless) for bench/BareRaylib (see <see cref="DrawListFile"/>).</summary>
internal static class DrawListDump
{
    public static void Write(string scene, string path)
    {
        using var host = SceneHost.Start(scene);
        host.Frames(30);
        var list = host.DrawList();
        DrawListFile.Write(list, path);
        Console.WriteLine($"{list.CommandCount} commands written to {path}");
    }
}
#endif
