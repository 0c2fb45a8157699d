/*
 * Starts the real game as a child process, sends it a Unix signal and checks that it shuts down in
 * order: exit code 0, closing messages logged, preferences written, lock file emptied. The test
 * moves through three waits, first for the start message on standard error, then for the first
 * preferences in the data folder, then for the exit, so the signal arrives only once the scene is
 * running. It calls libc directly and reads /proc, so it needs Linux. Each run has its own
 * temporary data folder, which is deleted at the end.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Platform.Storage;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>The running game sent SIGTERM or SIGINT closes as its close button does.</summary>
public class CloseOnSignalTests
{
    /// <summary>
    /// Despite its name, the libc function kill only delivers the given signal; it returns 0 on
    /// success, which the test asserts.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>
    /// Changes the disposition for this whole process, which a child started meanwhile inherits.
    /// The returned previous handler is not used, because StartWithSignalDefault already knows it
    /// was "ignore".
    /// </summary>
    [DllImport("libc", EntryPoint = "signal", SetLastError = true)]
    private static extern IntPtr SetDisposition(int signal, IntPtr handler);

    private const int SigInt = 2, SigTerm = 15;
    /// <summary>
    /// The two special handler values of libc's signal: 0 restores the default action, 1 ignores
    /// the signal.
    /// </summary>
    private static readonly IntPtr Default = IntPtr.Zero, Ignore = new(1);

    /// <summary>Whether this process was started with the signal ignored (as a background job of a script is, for SIGINT).</summary>
    private static bool IsIgnored(int signal)
    {
        // SigIgn is a hexadecimal mask in which signal n has bit n - 1. SIGINT (2) is tested with
        // 1 << 1 = 0x2 and SIGTERM (15) with 1 << 14 = 0x4000, so a mask of 0000000000000002 means
        // that only SIGINT is ignored.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        return false;
    }

    /// <summary>
    /// Starts the game with the signal at its default disposition. A signal ignored here would stay ignored in the
    /// game, which then rightly never sees it; the test runner's own disposition is put back at once.
    /// </summary>
    private static Process StartWithSignalDefault(ProcessStartInfo psi, int signal)
    {
        if (!IsIgnored(signal)) return Process.Start(psi)!;
        SetDisposition(signal, Default);
        // The finally block restores the ignored state even when the start throws, so later tests
        // in this runner see the disposition they began with.
        try { return Process.Start(psi)!; }
        finally { SetDisposition(signal, Ignore); }
    }

    /// <summary>
    /// Reads a file the game may be writing, replacing or deleting at that moment, hence the wide
    /// sharing flags. An IOException, which includes a file that has just vanished, gives an empty
    /// text, so the polling loop simply tries again.
    /// </summary>
    private static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public void A_signal_runs_the_close_sequence_saves_the_preferences_and_releases_the_lock(int signal)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tiles-signal-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Without the shell, the process started is dotnet itself, so game.Id is the process
            // that must receive the signal.
            var psi = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // The ads scene keeps preferences (counters, the session) from its first frames on.
            foreach (var a in new[] { typeof(Tiles.Program).Assembly.Location, "--headless", "--frames", "100000000", "--scene", "AdsDebugScene", "--data-dir", folder })
                psi.ArgumentList.Add(a);
            using var game = StartWithSignalDefault(psi, signal);
            var output = new System.Text.StringBuilder();
            var started = new ManualResetEventSlim();
            // The handlers run on other threads than the test, so each access to the builder in
            // them takes the lock. A null Data marks the end of the stream and carries no text.
            game.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (output) output.AppendLine(e.Data);
                if (e.Data.Contains("Tiles starting", StringComparison.Ordinal)) started.Set();
            };
            game.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not null) lock (output) output.AppendLine(e.Data);
            };
            // Both streams must be read continuously; a child whose redirected pipe fills up would
            // block on its next write and never reach the close sequence.
            game.BeginErrorReadLine();
            game.BeginOutputReadLine();
            try
            {
                Assert.True(started.Wait(TimeSpan.FromSeconds(60)), "the game did not start: " + output);
                // Wait until the scene runs (its first preferences reach the file), however loaded the machine is.
                var prefsFile = Path.Combine(folder, FilePreferenceStore.DefaultFileName);
                var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
                // Seeing the key in the file proves that saving works before the signal is sent.
                // The loop fails early if the game has ended, or after 60 seconds, instead of
                // hanging.
                while (!(File.Exists(prefsFile) && ReadShared(prefsFile).Contains("HRL_Application_AppStartCount", StringComparison.Ordinal)))
                {
                    Assert.False(game.HasExited, "the game ended before the signal: " + output);
                    Assert.True(DateTime.UtcNow < until, "the scene did not start: " + output);
                    Thread.Sleep(50);
                }
                var lockFile = Path.Combine(folder, DataFolderLock.LockFileName);
                // The lock file has content while the game holds the folder; its length of 0 after
                // the exit is what shows the release.
                Assert.NotEqual(0, new FileInfo(lockFile).Length);
                Assert.Equal(0, SendSignal(game.Id, signal));
                Assert.True(game.WaitForExit(60_000), "the game did not stop after the signal");
                // The overload with a timeout may return before the last output lines have been
                // handled. This call without one waits for both streams to end, so the log read
                // next is complete.
                game.WaitForExit();
                string log;
                lock (output) log = output.ToString();
                Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {log}");
                Assert.Contains("Closing: focus loss, pause, preference save, quit", log);
                Assert.Contains("Tiles stopped after", log);
                Assert.DoesNotContain("[Error]", log);
                Assert.DoesNotContain("[Exception]", log);
                var prefs = File.ReadAllText(Path.Combine(folder, FilePreferenceStore.DefaultFileName));
                Assert.Contains("HRL_Application_AppStartCount", prefs);
                Assert.Equal(0, new FileInfo(lockFile).Length);
                // Taking the lock in this process shows that the folder can really be used again,
                // beyond the file being empty.
                using var again = DataFolderLock.Acquire(folder);
            }
            finally
            {
                // Reached with the game still running only when an assertion failed; the kill
                // keeps a process with a huge frame count from outliving the test.
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }
        }
        finally
        {
            // Clean-up is best effort: an IOException, also raised when the folder was never
            // created, must not hide the test's own result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
