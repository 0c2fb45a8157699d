using System.Globalization;

namespace Tiles;

/// <summary>What the command line asked for. Every option was checked; <see cref="Args"/> is the command line itself.</summary>
internal sealed class LaunchOptions
{
    private readonly Dictionary<string, string?> given;

    internal LaunchOptions(Dictionary<string, string?> given, IReadOnlyList<string> args, Dictionary<string, object?>? pushPayload, string? levelRecord)
    {
        this.given = given;
        Args = args;
        PushPayload = pushPayload;
        LevelRecord = levelRecord;
        if (Value("--frames") is { } frames) Frames = int.Parse(frames, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    public IReadOnlyList<string> Args { get; }

    public bool Help => Has("--help");

    public bool Headless => Has("--headless");

    public int? Frames { get; }

    /// <summary>The JSON object of "--push-payload FILE", read while checking the command line.</summary>
    public Dictionary<string, object?>? PushPayload { get; }

    /// <summary>The level record of "--level-file FILE", read and checked while checking the command line.</summary>
    public string? LevelRecord { get; }

    public bool Has(string option) => given.ContainsKey(option);

    /// <summary>The value given to <paramref name="option"/>, or null.</summary>
    public string? Value(string option) => given.GetValueOrDefault(option);

    public static LaunchOptions Parse(IReadOnlyList<string> args, IReadOnlyCollection<string>? scenes = null) =>
        CommandLine.Parse(args, scenes ?? AppBootstrap.SceneNames);
}
