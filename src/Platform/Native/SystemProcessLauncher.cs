/*
 * Starts a program directly, without the shell or a console window, and returns without waiting
 * for it to finish; a start the system refuses is logged and returned as false.
 */
using System.Diagnostics;

namespace Platform.Native;

public sealed class SystemProcessLauncher : IProcessLauncher
{
    public static readonly SystemProcessLauncher Instance = new();

    public bool Launch(string program, string argument)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
            // ArgumentList does the quoting, so an argument containing spaces still arrives as
            // one.
            psi.ArgumentList.Add(argument);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Log.Error($"Could not start '{program}': {e.Message}");
            return false;
        }
    }
}
