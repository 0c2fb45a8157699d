namespace Tiles;

/// <summary>Profiling marks that do nothing on this platform.</summary>
public static class Signpost
{
    public static int Put(uint code, uint arg1 = 0, uint arg2 = 0, uint arg3 = 0, uint arg4 = 0) => -1;

    public static int Start(uint code, uint arg1 = 0, uint arg2 = 0, uint arg3 = 0, uint arg4 = 0) => -1;

    public static int End(uint code, uint arg1 = 0, uint arg2 = 0, uint arg3 = 0, uint arg4 = 0) => -1;
}
