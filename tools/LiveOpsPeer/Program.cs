/*
 * Parses the command line, starts a LiveOpsPeerServer and then turns the main thread into a
 * console logger. Content, when a folder is given, is loaded before the server starts, so a failed
 * load ends the run with exit code 2 before anything listens. After that a loop polls the server's
 * request, trigger and violation lists and prints what lies beyond the counts already shown, until
 * Ctrl+C sets the stop event.
 */
using System.Globalization;

namespace LiveOpsPeer;

/// <summary>
/// Runs the loopback live-operations server by hand:
/// <c>dotnet run --project tools/LiveOpsPeer -- [--demo] [--port N] [--content DIR]</c>. <c>--demo</c> listens on the
/// fixed port <see cref="DemoPort"/> (the game's development environment points there). It listens on 127.0.0.1
/// only, prints every request and every trigger as it arrives, and answers until Ctrl+C.
/// </summary>
public static class Program
{
    public const int DemoPort = 5090;

    private const string Usage = "usage: LiveOpsPeer [--demo] [--port N] [--content DIR]";

    public static int Main(string[] args)
    {
        int? port = null;
        var demo = false;
        string? content = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--demo":
                    demo = true;
                    break;
                // NumberStyles.None accepts digits only, so a sign or spaces fail the guard. A
                // missing, malformed or too large value, such as 70000, falls through to the
                // default case: usage and exit code 2.
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535:
                    port = p;
                    i++;
                    break;
                case "--content" when i + 1 < args.Length:
                    content = args[++i];
                    break;
                case "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        // An explicit port wins over --demo whatever their order; with neither, 0 is passed.
        using var peer = new LiveOpsPeerServer(port ?? (demo ? DemoPort : 0));
        if (content is not null)
        {
            try
            {
                peer.LoadContent(content);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("LiveOpsPeer: " + e.Message);
                return 2;
            }
        }
        peer.Start();
        Console.WriteLine("Live-operations peer listening on " + peer.Address);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{peer.Creatives.Count} creatives, {peer.Rules.Count} campaign rules{(peer.FilesRoot is null ? string.Empty : ", files from " + peer.FilesRoot)}"));
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Cancelling the default handling keeps the process alive, so the loop can end, the
            // peer is disposed and Main returns 0.
            e.Cancel = true;
            stop.Set();
        };
        var shown = 0;
        var triggersShown = 0;
        // Wait returns false after each 500 ms timeout, which runs one polling pass, and true once
        // stop is set.
        while (!stop.Wait(500))
        {
            foreach (var request in peer.Requests.Skip(shown))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"#{request.Number} {request.Method} {request.Path} ({request.Body.Length} bytes)"));
            shown = peer.RequestCount;
            var triggers = peer.AllTriggers;
            // Skipping by count relies on the list only growing at its end: with 3 shown and 5
            // present, the last two are printed.
            foreach (var trigger in triggers.Skip(triggersShown))
                Console.WriteLine("  trigger " + trigger.Key + " " + trigger.Arguments.ToString(Newtonsoft.Json.Formatting.None));
            triggersShown = triggers.Count;
            foreach (var violation in peer.Violations.Skip(violationsShown))
                Console.WriteLine("  refused: " + violation);
            violationsShown = peer.Violations.Count;
        }
        return 0;
    }

    private static int violationsShown;
}
