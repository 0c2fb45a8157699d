using System.Runtime.CompilerServices;

namespace Tiles.Tests;

/// <summary>
/// The tests' throw-away data folders live in memory where the machine offers it ("/dev/shm"): a fresh game start
/// writes every built-in season durably, and on a disk those flushes, not the game, would set the suite's pace.
/// </summary>
internal static class MemoryTempFolder
{
    [ModuleInitializer]
    internal static void Use()
    {
        const string shm = "/dev/shm";
        if (!OperatingSystem.IsLinux() || !Directory.Exists(shm) || Environment.GetEnvironmentVariable("TILES_TESTS_KEEP_TMPDIR") is not null) return;
        try
        {
            // Folders of earlier runs whose process is gone (a test host is often stopped before its exit handlers run).
            foreach (var stale in Directory.GetDirectories(shm, "tiles-tests-*"))
            {
                var pid = Path.GetFileName(stale)["tiles-tests-".Length..];
                if (int.TryParse(pid, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _) && !Directory.Exists("/proc/" + pid))
                {
                    try { Directory.Delete(stale, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                }
            }
            var folder = Path.Combine(shm, "tiles-tests-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            Environment.SetEnvironmentVariable("TMPDIR", folder);
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No room in memory: the usual temporary folder serves.
        }
    }
}
