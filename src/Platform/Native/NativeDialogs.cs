using System.Numerics;
using Platform.Runtime;
using Platform.Scene;
using Platform.UI;

namespace Platform.Native;

/// <summary>
/// The native dialogs of one engine, drawn as a grey system overlay above every canvas and modal: the first pending
/// dialog shows, the others wait their turn, nothing under it takes a tap. Each dialog completes exactly once;
/// dialogs still open when the engine quits or stops, and dialogs asked for after that, complete as closed. Tests
/// answer them through <see cref="Pending"/> or by tapping the buttons.
/// </summary>
public sealed class NativeDialogs
{
    /// <summary>The overlay's canvas sorting order, above every game canvas.</summary>
    public const int OverlaySortingOrder = 30000;

    private readonly List<NativeDialog> pending = new();
    private Canvas? overlay;

    private IDisposable? keys;

    private NativeDialogs(Engine engine)
    {
        Engine = engine;
        engine.Quitting += CloseAll;
        engine.Stopping += CloseAll;
        engine.AddSystem(FramePhase.PointerDispatch, "native dialogs back key", _ => AnswerBackKey());
    }

    /// <summary>While a dialog is up it holds the keyboard; Escape (the back key) answers it as a tap outside does.</summary>
    private void AnswerBackKey()
    {
        if (pending.Count == 0 || keys is null) return;
        var input = UiRuntime.For(Engine).Input;
        if (!input.CapturedKeyPressed(Platform.Input.Key.Escape)) return;
        input.ConsumeKeyPress(Platform.Input.Key.Escape);
        pending[0].Answer(DialogAnswer.Closed);
    }

    public Engine Engine { get; }

    public IReadOnlyList<NativeDialog> Pending => pending;

    /// <summary>Every dialog shown, in order (for tests and the debug console).</summary>
    public List<NativeDialog> History { get; } = new();

    public event Action<NativeDialog>? Shown;

    public static NativeDialogs For(Engine engine) => PerEngine<NativeDialogs>.Get(engine, static e => new NativeDialogs(e));

    public static NativeDialogs Current => For(Engine.Current ?? throw new InvalidOperationException("Native dialogs need a running engine."));

    public Task<DialogAnswer> ShowTwoButton(string title, string message, string yes, string no) =>
        Show(DialogKind.TwoButton, title, message, [(no, DialogAnswer.No), (yes, DialogAnswer.Yes)]);

    /// <summary>A message with one button; completes when it is closed in any way.</summary>
    public Task ShowOneButton(string title, string message, string ok) =>
        Show(DialogKind.OneButton, title, message, [(ok, DialogAnswer.Yes)]);

    public Task<DialogAnswer> ShowReview(string title, string message, string yes, string later, string no) =>
        Show(DialogKind.Review, title, message, [(no, DialogAnswer.No), (later, DialogAnswer.Later), (yes, DialogAnswer.Yes)]);

    private Task<DialogAnswer> Show(DialogKind kind, string title, string message, (string, DialogAnswer)[] buttons)
    {
        var dialog = new NativeDialog(this, kind, title ?? "", message ?? "", buttons);
        pending.Add(dialog);
        History.Add(dialog);
        Log.Info($"Native dialog shown: {dialog}");
        if (Engine.HasQuit || Engine.IsStopped)
        {
            // Nothing will draw or answer it any more.
            dialog.Answer(DialogAnswer.Closed);
            return dialog.Completion;
        }
        if (pending.Count == 1)
        {
            keys ??= UiRuntime.For(Engine).Input.CaptureKeys();
            Present(dialog);
        }
        try { Shown?.Invoke(dialog); }
        catch (Exception e) { Log.Exception(e, "A dialog-shown handler failed"); }
        return dialog.Completion;
    }

    internal void Finished(NativeDialog dialog)
    {
        var wasFirst = pending.Count > 0 && ReferenceEquals(pending[0], dialog);
        pending.Remove(dialog);
        if (dialog.view is { } view)
        {
            dialog.view = null;
            if (view.Exists) GameObject.Destroy(view);
        }
        Log.Info($"Native dialog answered: {dialog} → {dialog.Completion.Result}");
        if (wasFirst && pending.Count > 0) Present(pending[0]);
        if (pending.Count == 0)
        {
            keys?.Dispose();
            keys = null;
            if (overlay is { } o && o.Exists) o.GameObject.SetActive(false);
        }
    }

    private void CloseAll()
    {
        foreach (var d in pending.ToArray()) d.Answer(DialogAnswer.Closed);
    }

    private void Present(NativeDialog dialog)
    {
        try
        {
            var root = Overlay();
            root.GameObject.SetActive(true);
            dialog.view = BuildView(dialog, root.Transform);
        }
        catch (Exception e)
        {
            // A dialog that cannot be drawn still waits for its answer (tests and scripts answer it directly).
            Log.Exception(e, $"Drawing the native dialog {dialog} failed");
        }
    }

    private Canvas Overlay()
    {
        if (overlay is { Exists: true }) return overlay;
        overlay = Ui.Canvas("NativeDialogs", OverlaySortingOrder);
        GameObject.DontDestroyOnLoad(overlay.GameObject);
        return overlay;
    }

    private const float PanelWidth = 900f;
    private const float PanelMargin = 40f;
    private const float ButtonGap = 24f;
    private const float MaxButtonWidth = 380f;

    private static GameObject BuildView(NativeDialog dialog, Transform parent)
    {
        var view = Ui.Node("Dialog", parent);
        view.Stretch();
        var dim = Ui.Image("Outside", view, new Color(0f, 0f, 0f, 0.55f));
        dim.Rect().Stretch();
        // Over the whole screen, side strips beside the game column included: nothing below can be tapped.
        dim.GameObject.AddComponent<ScreenFill>();
        var outside = dim.GameObject.AddComponent<Button>();
        outside.Transition = Transition.None;
        outside.OnClick.AddListener(() => dialog.Answer(DialogAnswer.Closed));

        var panel = Ui.Image("Panel", view, new Color(0.86f, 0.86f, 0.87f));
        var height = string.IsNullOrEmpty(dialog.Message) ? 320f : 440f;
        panel.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelWidth, height));
        var title = Ui.Label("Title", panel.Transform, dialog.Title, 52f, new Color(0.1f, 0.1f, 0.12f));
        title.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f));
        title.Rect().AnchoredPosition = new Vector2(0f, -40f);
        title.Rect().SizeDelta = new Vector2(-80f, 70f);
        title.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
        var message = Ui.Label("Message", panel.Transform, dialog.Message, 40f, new Color(0.2f, 0.2f, 0.22f));
        message.Rect().Stretch(40f, 150f, 40f, 130f);
        message.WordWrapping = true;
        message.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Top);

        // The buttons sit in a row at the panel's bottom right, sharing its width (less the margins): wide enough for
        // a long answer ("Nicht erlauben") on one line; in a row of three a long answer takes a smaller size.
        var n = dialog.Buttons.Count;
        var width = MathF.Min(MaxButtonWidth, (PanelWidth - 2 * PanelMargin - (n - 1) * ButtonGap) / MathF.Max(1, n));
        for (var i = 0; i < n; i++)
        {
            var (text, answer) = dialog.Buttons[i];
            var button = Ui.Button("Button " + text, panel.Transform, text, () => dialog.Answer(answer), new Color(0.78f, 0.78f, 0.8f));
            var x = -PanelMargin - (n - 1 - i) * (width + ButtonGap);
            button.Rect().Place(new Vector2(1f, 0f), new Vector2(x, 40f), new Vector2(width, 96f));
            var label = button.GetComponentInChildren<Label>()!;
            label.FontSizeMax = 40f;
            label.FontSizeMin = 24f;
            label.WordWrapping = false;
            label.AutoSize = true;
        }
        return view.GameObject;
    }
}
