#if DEBUG
using System.Globalization;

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
#endif
