/*
 * Collects a win rate and a seed and hands them to the debug-play mode. Build binds the slider and
 * seed models to two cells, and OnScreenLoading attaches the handlers that keep winRate and seed
 * up to date. OnClickPlay passes both on and closes; the close button passes nothing. The static
 * Popup also builds the frame of DebugPlayInfoScreen.
 */
using System.Globalization;
using System.Numerics;
using Harborlin.UI;
using Harborlin.UI.DebugElements;
using Platform;
using Platform.DI;
using Platform.Scene;
using Platform.UI;
using DebugInput = Harborlin.UI.DebugElements.InputField;
using DebugSlider = Harborlin.UI.DebugElements.Slider;
using Label = Platform.UI.Label;

namespace Tiles;

/// <summary>
/// Shown before a game that is not a tutorial while debug play is on: a win-rate slider and a seed field; Play fixes
/// both for the next play only. Closing it without Play starts the game as usual.
/// </summary>
public class DebugPlayScreen : UIScreen<EmptyIntent>
{
    public static readonly Template<DebugPlayScreen> Template = new("DebugPlayScreen", Build);

    public const float InitialWinRate = 50f;

    private TileGameDebug? debug;
    private AppEvents? appEvents;
    private float winRate;
    /// <summary>
    /// -1 stands for a random seed; a typed seed is never negative, because it is clamped.
    /// </summary>
    private int seed = -1;

    public Platform.UI.Slider? sliderWinRate;
    public Label? textWinRate;
    public Platform.UI.InputField? inputFieldSeed;

    private readonly DebugSlider sliderModel = new()
    {
        LabelText = "Win rate %", Min = 0f, Max = 100f, WholeNumbers = true, Value = InitialWinRate, Format = "{0:N0}",
    };

    private readonly DebugInput seedModel = new() { LabelText = "Seed (empty: random)", ContentType = ContentType.IntegerNumber };

    [Inject]
    public void Inject(TileGameDebug tileGameDebug, AppEvents? events = null)
    {
        debug = tileGameDebug;
        appEvents = events;
    }

    public float WinRate => winRate;

    public int Seed => seed;

    /// <summary>The seed field's text.</summary>
    public string SeedText => seedModel.Text;

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        sliderModel.OnValueChangedHandler = OnSliderWinRateChanged;
        seedModel.OnEndEditHandler = OnInputFieldSeedEditEnd;
        // Called by hand because winRate would otherwise stay 0 if Play were pressed without
        // touching the slider. Without a slider view the model's value is used, at first 50.
        OnSliderWinRateChanged(sliderWinRate?.Value ?? sliderModel.Value);
        appEvents?.TryInvokeFirstScreenRendered();
    }

    public void OnSliderWinRateChanged(float value)
    {
        winRate = value;
        if (textWinRate is not null) textWinRate.Text = value.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>Empty: a random seed; a number: clamped to 0 .. 999 and shown so; other text is logged.</summary>
    public void OnInputFieldSeedEditEnd(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            seed = -1;
            return;
        }
        // Parsed as a long so that a number too big for an int is clamped and not refused:
        // "5000000000" ends at MaxSeed and "-5" at 0.
        if (!long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            Log.Error("It's not possible to parse " + text + " to int");
            // The seed accepted before stays in force.
            return;
        }
        seed = (int)Math.Clamp(value, 0, TileGameDebug.MaxSeed);
        // The clamped number goes into the model and the visible field, so both show the seed that
        // will be used.
        seedModel.Text = seed.ToString(CultureInfo.InvariantCulture);
        if (inputFieldSeed is not null) inputFieldSeed.Text = seedModel.Text;
    }

    public void OnClickPlay()
    {
        // Uses the values the handlers last stored, not the views.
        debug?.EnableDebugPlayMode(winRate, seed);
        Close();
    }

    private static GameObject Build(Transform? parent)
    {
        var (root, screen, body) = Popup<DebugPlayScreen>("DebugPlayScreen", parent, new Vector2(940, 900));

        var slider = Row(body, "WinRate", -260f);
        // The model is set before the cell's slider view is read, as the screen takes its slider
        // and value text from that view; the seed row below keeps the same order.
        slider.SetModel(0, screen.sliderModel);
        screen.sliderWinRate = slider.sliderView!.slider;
        screen.textWinRate = slider.sliderView.textValue;

        var seedRow = Row(body, "Seed", -400f);
        seedRow.SetModel(1, screen.seedModel);
        screen.inputFieldSeed = seedRow.inputFieldView!.inputField;

        var hint = UiKit.Text(body, "Hint", "For the next game only", UiType.Caption);
        hint.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -520), new Vector2(820, 70));
        UiKit.Button(body, "PlayButton", "Play", UiButtonKind.Primary, screen.OnClickPlay).Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(480, 150));
        return root;
    }

    /// <summary>A debug-play pop-up: its screen on a root, the frame of that size with the title and a close button.</summary>
    internal static (GameObject Root, T Screen, Transform Body) Popup<T>(string name, Transform? parent, Vector2 size) where T : UIScreenWithoutIntent, new()
    {
        var root = UiScreenTemplates.ScreenRoot(name, parent);
        var screen = root.AddComponent<T>();
        // Set for both debug-play pop-ups, as each gets its screen component here.
        screen.Transparent = true;
        var body = UiKit.PopupFrame(root, size).Transform;
        // The title is 240 units narrower than the frame: 700 for a width of 940, 580 for 820.
        UiKit.Text(body, "Title", "Debug play", UiType.Heading).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(size.X - 240, 110));
        UiKit.CloseButton(body, screen.Close).Rect().Place(new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(120, 120));
        return (root, screen, body);
    }

    /// <summary>
    /// y counts from the top of the frame, downwards as negative. The rows at -260 and -400 are 140
    /// apart and 110 high, which leaves a gap of 30.
    /// </summary>
    private static ElementView Row(Transform body, string name, float y)
    {
        var cell = DebugPanelTemplates.Cell.Instantiate(body);
        cell.GameObject.Name = name;
        cell.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(820, 110));
        return cell;
    }
}
