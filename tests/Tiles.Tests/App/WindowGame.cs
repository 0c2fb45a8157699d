#if DEBUG
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>One reading of the window probe file the debug build writes (see the game's WindowProbe).</summary>
internal sealed class WindowProbeReading
{
    public int Frame { get; private init; }
    public string Scene { get; private init; } = "";
    public string Top { get; private init; } = "none";
    public bool Idle { get; private init; }
    public bool Input { get; private init; }
    public int Dialogs { get; private init; }
    public int Current { get; private init; }
    public string State { get; private init; } = "";
    public int Game { get; private init; }
    public int Level { get; private init; }
    public bool Still { get; private init; }
    public bool Moving { get; private init; }
    public (int W, int H) Window { get; private init; }
    public string? AdShow { get; private init; }
    public bool AdRewardEarned { get; private init; }
    public Dictionary<string, (int X, int Y)> Ads { get; } = new();
    public Dictionary<string, (int X, int Y)> Buttons { get; } = new();
    public Dictionary<string, (int X, int Y)> PowerUps { get; } = new();
    public List<string> Tutorials { get; } = new();

    /// <summary>Free tiles that answer a tap: icon, window position, the size of its group, the tiles it alone holds down.</summary>
    public List<(int Icon, int X, int Y, int Group, int Frees)> Tiles { get; } = new();

    /// <summary>The model's hand, in order.</summary>
    public List<int> Hand { get; } = new();

    /// <summary>The hand bar: null when the scene root has none; else whether it shows, whether it is the scene's own, its slot count.</summary>
    public (bool Shown, bool Own, int Slots)? HandBar { get; private init; }
    public List<(int X, int Y)> Slots { get; } = new();

    /// <summary>The tile views the presenter holds in the hand, in slot order (icon -1: a view without a tile).</summary>
    public List<(int Icon, bool Shown, bool UnderBar, int X, int Y)> InHand { get; } = new();

    public List<(int Picture, int Segment, string State, int X, int Y)> Segments { get; } = new();
    public string Raw { get; private init; } = "";

    public bool InGame => Scene == "GameScene" && State.Length > 0;

    public bool GameOver => State is "Victory" or "Loss" or "LossRevivable";

    public static WindowProbeReading? Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException)
        {
            return null;
        }
        string scene = "", top = "none", state = "";
        string? adShow = null;
        bool idle = false, input = false, still = false, moving = false, earned = false;
        int frame = -1, dialogs = 0, current = 0, gameId = 0, level = 0;
        (int, int) window = default;
        (bool, bool, int)? bar = null;
        var r = new WindowProbeReading { Raw = text };
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int I(int i) => int.Parse(p[i], CultureInfo.InvariantCulture);
            switch (p[0])
            {
                case "frame": frame = I(1); break;
                case "scene": scene = p[1]; break;
                case "top": top = p[1]; break;
                case "idle": idle = p[1] == "1"; break;
                case "input": input = p[1] == "1"; break;
                case "dialogs": dialogs = I(1); break;
                case "current": current = I(1); break;
                case "state": state = p[1]; break;
                case "game": (gameId, level) = (I(1), I(2)); break;
                case "still": still = p[1] == "1"; break;
                case "moving": moving = p[1] == "1"; break;
                case "window": window = (I(1), I(2)); break;
                case "adshow": adShow = p[1]; earned = p[2] == "1"; break;
                case "ad" when p.Length >= 4: r.Ads[p[1]] = (I(2), I(3)); break;
                case "button" when p.Length >= 4: r.Buttons[p[1]] = (I(p.Length - 2), I(p.Length - 1)); break;
                case "power": r.PowerUps[p[1]] = (I(2), I(3)); break;
                case "tutorial": r.Tutorials.Add(p[1]); break;
                case "tile": r.Tiles.Add((I(1), I(2), I(3), I(4), I(5))); break;
                case "hand": r.Hand.AddRange(p.Skip(1).Select(v => int.Parse(v, CultureInfo.InvariantCulture))); break;
                case "handbar": bar = p[1] == "none" ? null : (p[1] == "1", p[2] == "1", I(3)); break;
                case "slot": r.Slots.Add((I(2), I(3))); break;
                case "inhand": r.InHand.Add((p[1] == "none" ? -1 : I(1), p[2] == "1", p[3] == "1", I(4), I(5))); break;
                case "segment": r.Segments.Add((I(1), I(2), p[3], I(4), I(5))); break;
            }
        }
        // A file caught while it is replaced reads short: its frame line comes first, so a reading without one is none.
        if (frame < 0) return null;
        return new WindowProbeReading
        {
            Frame = frame, Scene = scene, Top = top, Idle = idle, Input = input, Dialogs = dialogs, Current = current, State = state, Game = gameId, Level = level, Still = still, Moving = moving,
            Window = window, AdShow = adShow, AdRewardEarned = earned, HandBar = bar, Raw = text,
        }.With(r);
    }

    private WindowProbeReading With(WindowProbeReading lists)
    {
        foreach (var (k, v) in lists.Ads) Ads[k] = v;
        foreach (var (k, v) in lists.Buttons) Buttons[k] = v;
        foreach (var (k, v) in lists.PowerUps) PowerUps[k] = v;
        Tutorials.AddRange(lists.Tutorials);
        Tiles.AddRange(lists.Tiles);
        Hand.AddRange(lists.Hand);
        Slots.AddRange(lists.Slots);
        InHand.AddRange(lists.InHand);
        Segments.AddRange(lists.Segments);
        return this;
    }

    /// <summary>
    /// What is wrong with the hand as drawn, or null when every tile the model holds in the hand has its view showing
    /// in the scene's own hand bar, standing on the slot of its place inside the window.
    /// </summary>
    public string? HandProblem()
    {
        if (HandBar is not { } bar) return "the scene root has no hand view";
        if (!bar.Own) return "the hand view is not the scene's hand bar";
        if (!bar.Shown) return "the hand bar is hidden";
        if (InHand.Count != Hand.Count) return $"the hand holds {Hand.Count} tiles, {InHand.Count} are drawn in it";
        var held = Hand.GroupBy(i => i).ToDictionary(g => g.Key, g => g.Count());
        var drawn = InHand.GroupBy(v => v.Icon).ToDictionary(g => g.Key, g => g.Count());
        if (held.Count != drawn.Count || held.Any(h => drawn.GetValueOrDefault(h.Key) != h.Value))
            return $"the hand holds icons {string.Join(',', Hand)}, the hand bar shows {string.Join(',', InHand.Select(v => v.Icon))}";
        for (var i = 0; i < InHand.Count; i++)
        {
            var v = InHand[i];
            if (!v.Shown) return $"the tile in slot {i} is hidden";
            if (!v.UnderBar) return $"the tile in slot {i} is not among the hand bar's tiles";
            if (i >= Slots.Count) return $"the tile in slot {i} has no slot (the bar has {Slots.Count})";
            if (Math.Abs(v.X - Slots[i].X) > 2 || Math.Abs(v.Y - Slots[i].Y) > 2)
                return $"the tile in slot {i} is drawn at ({v.X},{v.Y}), its slot at ({Slots[i].X},{Slots[i].Y})";
            if (v.X < 0 || v.Y < 0 || v.X > Window.W || v.Y > Window.H) return $"the tile in slot {i} is drawn at ({v.X},{v.Y}), outside the {Window.W}x{Window.H} window";
        }
        return null;
    }
}

/// <summary>
/// The real game in its window on a private virtual screen (or on the display TILES_WINDOW_TEST_DISPLAY names), its
/// window probe, its log, and real mouse clicks and keys through xdotool.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    /// <summary>Names a running X display to play on instead of a private virtual screen (a developer's own).</summary>
    public const string DisplayVariable = "TILES_WINDOW_TEST_DISPLAY";

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    private readonly VirtualScreen? screen;
    private readonly Process game;
    private readonly List<string> lines = new();
    private readonly string probePath;

    /// <summary>Readings older than this frame are not taken (they may not show the last action yet).</summary>
    private int after;

    public string Display { get; }

    public WindowGame(string work, string dataDir, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        probePath = Path.Combine(work, "probe-" + Guid.NewGuid().ToString("N") + ".txt");
        var pinned = Environment.GetEnvironmentVariable(DisplayVariable);
        if (string.IsNullOrEmpty(pinned)) screen = VirtualScreen.Start(WindowScreenshotTests.Xvfb!, TimeSpan.FromSeconds(30));
        Display = screen?.Display ?? pinned!;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        psi.Environment["TILES_WINDOW_PROBE"] = probePath;
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        psi.ArgumentList.Add(typeof(Tiles.Program).Assembly.Location);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        game = Process.Start(psi)!;
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
    }

    public bool HasExited => game.HasExited;

    public string Log()
    {
        lock (lines) return string.Join('\n', lines);
    }

    public IReadOnlyList<string> LogLines()
    {
        lock (lines) return lines.ToList();
    }

    /// <summary>The newest reading written after the last action was taken in, or null when there is none yet.</summary>
    public WindowProbeReading? Read()
    {
        var read = File.Exists(probePath) ? WindowProbeReading.Read(probePath) : null;
        return read is not null && read.Frame >= after ? read : null;
    }

    /// <summary>Polls the probe file until a reading meets <paramref name="done"/>; fails with the last reading and the log at the bound.</summary>
    public WindowProbeReading WaitFor(Func<WindowProbeReading, bool> done, string what, TimeSpan bound)
    {
        var deadline = DateTime.UtcNow + bound;
        WindowProbeReading? last = null;
        while (DateTime.UtcNow < deadline)
        {
            Assert.False(game.HasExited, $"the game ended while waiting for {what}:\n{Log()}");
            var read = Read();
            if (read is not null)
            {
                last = read;
                if (done(read)) return read;
            }
            Thread.Sleep(30);
        }
        Assert.Fail($"no reading showed {what} within {bound.TotalSeconds} s; last reading:\n{last?.Raw}\n{Log()}");
        return null!;
    }

    /// <summary>Readings after this one must come from a frame after the game took in what was done at it.</summary>
    private void Acted(WindowProbeReading at) => after = at.Frame + 12;

    public void Click(WindowProbeReading at, (int X, int Y) where)
    {
        Xdo("search", "--sync", "--name", "^Tiles$", "mousemove", "--window", "%1", S(where.X), S(where.Y), "click", "1");
        Acted(at);
    }

    public void Key(WindowProbeReading at, string key)
    {
        Xdo("search", "--sync", "--name", "^Tiles$", "windowfocus", "--sync", "%1", "key", key);
        Acted(at);
    }

    /// <summary>Saves what the window shows as a PNG (needs ImageMagick's import); false when it cannot.</summary>
    public bool Screenshot(string file)
    {
        if (WindowScreenshotTests.FindOnPath("import") is not { } import) return false;
        var psi = new ProcessStartInfo(import) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        var id = XdoOutput("search", "--name", "^Tiles$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (id is null) return false;
        foreach (var a in new[] { "-window", id, file }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        return p.WaitForExit(30_000) && p.ExitCode == 0;
    }

    /// <summary>Asks the game to close as the system would (SIGTERM) and waits for its exit code.</summary>
    public int Stop()
    {
        Assert.Equal(0, SendSignal(game.Id, 15));
        Assert.True(game.WaitForExit(60_000), "the game did not stop after SIGTERM");
        game.WaitForExit();
        return game.ExitCode;
    }

    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    private void Xdo(params string[] args) => XdoOutput(args);

    private string XdoOutput(params string[] args)
    {
        var psi = new ProcessStartInfo(WindowInputTests.Xdotool!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "xdotool hung");
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + p.StandardError.ReadToEnd());
        return output;
    }

    public void Dispose()
    {
        if (!game.HasExited) game.Kill(entireProcessTree: true);
        game.Dispose();
        screen?.Dispose();
    }
}
#endif
