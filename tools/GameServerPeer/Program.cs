using System.Globalization;

namespace GameServerPeer;

/// <summary>
/// Runs the loopback game server by hand: <c>dotnet run --project tools/GameServerPeer -- [--port N] [--files DIR] [--lenient]
/// [--config NAME=URL]... [--demo FILE]</c>. It listens on 127.0.0.1 only and answers until Ctrl+C; each <c>--config</c> adds an
/// entry to the "configs" of every init answer (for example the chapter set, "chapter_set"). With <c>--demo</c> its init
/// answers carry the sections of FILE (the daily content's "game-server-demo.json": "configs", "asset_bundle_config" and
/// remote "settings").
/// </summary>
public static class Program
{
    public const int DefaultPort = 5080;

    public static int Main(string[] args)
    {
        var port = DefaultPort;
        string? files = null;
        var strict = true;
        var configs = new List<(string Name, string Url)>();
        string? demo = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 0 and <= 65535:
                    port = p;
                    i++;
                    break;
                case "--files" when i + 1 < args.Length:
                    files = args[++i];
                    break;
                case "--config" when i + 1 < args.Length && args[i + 1].IndexOf('=', StringComparison.Ordinal) > 0:
                    var entry = args[++i];
                    var at = entry.IndexOf('=', StringComparison.Ordinal);
                    configs.Add((entry[..at], entry[(at + 1)..]));
                    break;
                case "--lenient":
                    strict = false;
                    break;
                case "--demo" when i + 1 < args.Length:
                    demo = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: GameServerPeer [--port N] [--files DIR] [--lenient] [--config NAME=URL]... [--demo FILE]");
                    return 2;
            }
        }

        using var peer = new GamePeer(port) { FilesRoot = files, Strict = strict };
        foreach (var (name, url) in configs) peer.Configs[name] = url;
        if (demo is not null)
        {
            try
            {
                peer.ApplyDemo(Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(demo)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or ArgumentException)
            {
                Console.Error.WriteLine("cannot use the demo file " + demo + ": " + e.Message);
                return 2;
            }
        }
        peer.Start();
        Console.WriteLine("Game server peer listening on " + peer.BaseUri);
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
