using System.Globalization;

namespace GameServerPeer;

/// <summary>What the command line asks of the peer.</summary>
public sealed class PeerOptions
{
    public int Port { get; set; } = Program.DefaultPort;
    public string? Files { get; set; }
    public bool Strict { get; set; } = true;
    public bool DebugMode { get; set; }
    public List<(string Name, string Url)> Configs { get; } = new();
    public string? Demo { get; set; }
}

/// <summary>
/// Runs the loopback game server by hand: <c>dotnet run --project tools/GameServerPeer -- [--port N] [--files DIR] [--lenient]
/// [--debug-mode] [--config NAME=URL]... [--demo FILE]</c>. It listens on 127.0.0.1 only and answers until Ctrl+C; each
/// <c>--config</c> adds an entry to the "configs" of every init answer (for example the chapter set, "chapter_set"). With
/// <c>--debug-mode</c> every init answer turns the client's debug mode on ("debug": {"enabled": true}), which opens the
/// game's developer tabs. With <c>--demo</c> its init answers carry the sections of FILE (the daily content's
/// "game-server-demo.json": "configs", "asset_bundle_config" and remote "settings").
/// </summary>
public static class Program
{
    public const int DefaultPort = 5080;

    public const string Usage = "usage: GameServerPeer [--port N] [--files DIR] [--lenient] [--debug-mode] [--config NAME=URL]... [--demo FILE]";

    /// <summary>Reads the arguments; null (with the reason) when one of them is not understood.</summary>
    public static PeerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new PeerOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535:
                    options.Port = p;
                    i++;
                    break;
                case "--files" when i + 1 < args.Count:
                    options.Files = args[++i];
                    break;
                case "--config" when i + 1 < args.Count && args[i + 1].IndexOf('=', StringComparison.Ordinal) > 0:
                    var entry = args[++i];
                    var at = entry.IndexOf('=', StringComparison.Ordinal);
                    options.Configs.Add((entry[..at], entry[(at + 1)..]));
                    break;
                case "--lenient":
                    options.Strict = false;
                    break;
                case "--debug-mode":
                    options.DebugMode = true;
                    break;
                case "--demo" when i + 1 < args.Count:
                    options.Demo = args[++i];
                    break;
                default:
                    error = "not understood: " + args[i];
                    return null;
            }
        }
        return options;
    }

    /// <summary>A peer set up as the options say, not yet started; null (with the reason) when the demo file is unusable.</summary>
    public static GamePeer? Create(PeerOptions options, out string? error)
    {
        error = null;
        var peer = new GamePeer(options.Port) { FilesRoot = options.Files, Strict = options.Strict, DebugEnabled = options.DebugMode };
        foreach (var (name, url) in options.Configs) peer.Configs[name] = url;
        if (options.Demo is null) return peer;
        try
        {
            peer.ApplyDemo(Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(options.Demo)));
            return peer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or ArgumentException)
        {
            peer.Dispose();
            error = "cannot use the demo file " + options.Demo + ": " + e.Message;
            return null;
        }
    }

    public static int Main(string[] args)
    {
        if (Parse(args, out var parseError) is not { } options)
        {
            Console.Error.WriteLine(parseError);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        using var peer = Create(options, out var error);
        if (peer is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        peer.Start();
        Console.WriteLine("Game server peer listening on " + peer.BaseUri + (options.DebugMode ? " (debug mode on)" : string.Empty));
        Console.WriteLine("Point the game at it with HARBORLIN_GAME_SERVER_URL=" + peer.BaseUri.ToString().TrimEnd('/'));
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        var shown = 0;
        while (!stop.Wait(500))
        {
            foreach (var request in peer.Requests.Skip(shown))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"#{request.Number} {request.Method} {request.Path} ({request.Body.Length} bytes)"));
            shown = peer.RequestCount;
        }
        return 0;
    }
}
