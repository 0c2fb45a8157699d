using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Native;

namespace Tiles;

/// <summary>
/// The game's command line: the table of options (<see cref="Options"/>), the strict parse and the usage text. An
/// unknown option, a missing or bad value, an option given twice or a stray word fails the parse with one line.
/// </summary>
internal static class CommandLine
{
    public const int MaxDeepLinkLength = 4096;
    public const int MaxConversionDataLength = Harborlin.DesktopAttributionClient.MaxConversionDataLength;

    public static IReadOnlyList<string> AdsDemoKinds { get; } = ["interstitial", "rewarded", "banner"];

    // The number of built-in levels is read from the shipped chapter set only by the check of a level number given:
    // every start builds this table and --help prints it, and reading the set costs a JSON parse on the way to the
    // first frame.
    public static IReadOnlyList<CommandLineOption> Options { get; } =
    [
        new("--help", null, "show this help and exit"),
        new("--headless", null, "run without a window (needs --frames N)"),
        new("--frames", "N", "run N frames, then quit (0 or more)", CheckFrames),
        new("--data-dir", "DIR", "keep the game's files in DIR (else $TILES_DATA_DIR, $XDG_DATA_HOME/tiles or ~/.local/share/tiles)",
            (v, c) => string.IsNullOrWhiteSpace(v) ? "--data-dir needs a folder: --data-dir DIR" : null),
        new("--device", "KIND", "the device the game believes it runs on: " + string.Join(", ", DeviceProfile.KindNames) + " (default phone)",
            (v, c) => DeviceProfile.ForName(v) is null ? $"Unknown device '{v}' for --device; choose {string.Join(", ", DeviceProfile.KindNames)}." : null),
        new("--notch", "TOP,BOTTOM", "simulated safe-area insets in pixels",
            (v, c) => DeviceProfile.TryParseNotch(v, out _, out _) ? null : $"--notch needs two numbers of pixels from 0 to 9999, TOP,BOTTOM (not '{v}')."),
        new("--scene", "NAME", "start with that scene", CheckScene),
        new("--screenshot", "FILE", "render the frames of --frames N (default 1) in the window, save the last one as a PNG (FILE ends in .png) and quit",
            (v, c) => v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && v.Length > 4
                ? null
                : $"--screenshot saves PNG images only: give a file name ending in .png (not '{v}')."),
        new("--deeplink", "ADDRESS", "the deep link the game was opened with",
            (v, c) => v.Length == 0 || v.Length > MaxDeepLinkLength || v.Any(char.IsControl)
                ? $"--deeplink needs an address of 1 to {MaxDeepLinkLength} characters without control characters."
                : null),
        new("--notification-tap", "ID", "open as if by a tap on the stored local notification ID (an id of notifications.json in the data folder)",
            (v, c) => int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) && v.Length <= 11
                ? null
                : $"--notification-tap needs a notification id, a whole number (not '{v}')."),
        new("--push-payload", "FILE", "open as if from a push notification whose data is the JSON object in FILE (at most 64 KB)", CheckPushPayload),
        new("--play-level", "N", "play level N of the built-in levels on the board (from 1; a number past the last level is refused with the range)",
            (v, c) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 && n <= BuiltInChapterLevels.ShippedLevelsCount
                ? null
                : $"--play-level needs a built-in level number from 1 to {BuiltInChapterLevels.ShippedLevelsCount} (not '{v}')."),
        new("--play-dc", null, "play today's daily-challenge segment at start (unlocks the daily challenge when it is locked)"),
        new("--clock", "INSTANT", "start the game's clock at INSTANT, an ISO 8601 time with its offset (it then runs on in real time; the zone stays the system's)",
            (v, c) => DateTimeOffset.TryParse(v, CultureInfo.InvariantCulture, DateTimeStyles.None, out _) && v.Contains('T')
                ? null
                : $"--clock needs an ISO 8601 time with its offset, for example 2026-12-28T23:40:00+01:00 (not '{v}')."),
        new("--map-level", "N", "in MapScene, show the map with level N current (from 1, as --play-level)",
            (v, c) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 && n <= BuiltInChapterLevels.ShippedLevelsCount
                ? null
                : $"--map-level needs a built-in level number from 1 to {BuiltInChapterLevels.ShippedLevelsCount} (not '{v}')."),
        new("--level-file", "FILE", "play the level in FILE on the board (a level record, at most 1 MB)", CheckLevelFile),
        new("--ads-demo", "KIND", "in AdsDebugScene, show that ad once it is loaded: " + string.Join(", ", AdsDemoKinds),
            (v, c) => AdsDemoKinds.Contains(v) ? null : $"Unknown ad kind '{v}' for --ads-demo; choose {string.Join(", ", AdsDemoKinds)}."),
#if DEBUG
        new("--liveops-demo-store", "FILE", "debug builds: give creatives' offers a demo store with the prices and rewards of FILE (a JSON object of at most 64 KB)",
            (v, c) => File.Exists(v) && new FileInfo(v).Length <= LiveOpsDemoStore.MaxFileBytes ? null : $"--liveops-demo-store: the file '{v}' is missing or larger than 64 KB."),
#endif
        new("--stats", null, "print one line of figures at exit: frames, frame time p50 and p99, bytes allocated per frame, collections, time to the first frame"),
        new("--attribution-conversion-data", "JSON", "the conversion data the attribution stand-in reports (a JSON object of at most 16 KB)",
            CheckConversionData),
    ];

    public static LaunchOptions Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> scenes)
    {
        var context = new CommandLineContext(scenes);
        var given = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg, value;
            var inline = false;
            if (arg == "-h") name = "--help";
            else if (arg.StartsWith("--data-dir=", StringComparison.Ordinal))
            {
                // The data folder's own reader takes this form too.
                name = "--data-dir";
                inline = true;
            }
            var option = Find(name);
            if (option is null)
            {
                throw new CommandLineException(arg.StartsWith('-')
                    ? $"Unknown option '{arg}'."
                    : $"Unexpected argument '{arg}': options start with --.");
            }
            if (given.ContainsKey(option.Name)) throw new CommandLineException($"{option.Name} is given twice.");
            if (option.Value is null)
            {
                given[option.Name] = null;
                continue;
            }
            if (inline) value = arg[(option.Name.Length + 1)..];
            else if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new CommandLineException($"{option.Name} needs a value: {option.Name} {option.Value}");
            else value = args[++i];
            if (option.Check?.Invoke(value, context) is { } problem) throw new CommandLineException(problem);
            given[option.Name] = value;
        }
        if (given.ContainsKey("--help")) return new LaunchOptions(given, args, null, null);
        if (given.ContainsKey("--headless") && !given.ContainsKey("--frames"))
            throw new CommandLineException("--headless needs a number of frames: --headless --frames N");
        if (given.ContainsKey("--headless") && given.ContainsKey("--screenshot"))
            throw new CommandLineException("--screenshot needs the window: leave out --headless.");
        return new LaunchOptions(given, args, context.PushPayload, context.LevelRecord);
    }

    private static CommandLineOption? Find(string name)
    {
        foreach (var o in Options)
        {
            if (o.Name == name) return o;
        }
        return null;
    }

    /// <summary>The usage text: one line per option.</summary>
    public static string Usage(IReadOnlyCollection<string>? scenes = null)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Tiles [options]");
        sb.AppendLine("Options:");
        var width = 0;
        foreach (var o in Options) width = Math.Max(width, Head(o).Length);
        foreach (var o in Options) sb.Append("  ").Append(Head(o).PadRight(width + 2)).AppendLine(o.Help);
        sb.Append("Scenes: ").AppendLine(string.Join(", ", scenes ?? AppBootstrap.SceneNames));
        return sb.ToString();
    }

    private static string Head(CommandLineOption o) => o.Value is null ? o.Name : o.Name + " " + o.Value;

    private static string? CheckFrames(string v, CommandLineContext context) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out _)
            ? null
            : $"--frames needs a whole number of frames, 0 or more (not '{v}').";

    private static string? CheckScene(string v, CommandLineContext c) =>
        c.Scenes.Contains(v) ? null : $"Unknown scene '{v}'; the scenes of this build are {string.Join(", ", c.Scenes)}.";

    private static string? CheckPushPayload(string v, CommandLineContext c)
    {
        c.PushPayload = Harborlin.PushNotifications.DesktopPushClient.ReadPayloadFile(v, out var error);
        return c.PushPayload is null ? $"--push-payload: the file '{v}' cannot be used: {error}." : null;
    }

    private static string? CheckLevelFile(string v, CommandLineContext c)
    {
        var problem = BoardScene.ReadLevelFile(v, out var record);
        c.LevelRecord = record;
        return problem is null ? null : "--level-file: " + problem + ".";
    }

    private static string? CheckConversionData(string v, CommandLineContext context)
    {
        var ok = false;
        if (v.Length <= MaxConversionDataLength)
        {
            try { ok = JToken.Parse(v) is JObject; }
            catch (JsonException) { }
        }
        return ok ? null : "--attribution-conversion-data needs a JSON object of at most 16 KB.";
    }
}
