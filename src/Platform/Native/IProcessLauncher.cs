namespace Platform.Native;

/// <summary>Starts the desktop's opener with one argument; replaced in tests.</summary>
public interface IProcessLauncher
{
    /// <summary>Runs <paramref name="program"/> with exactly one argument, never through a shell.</summary>
    bool Launch(string program, string argument);
}
