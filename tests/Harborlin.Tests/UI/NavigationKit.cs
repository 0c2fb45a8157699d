/*
 * Supplies the screens and the rig that the navigation and pop-up tests run on. NavigationRig
 * builds a headless host, a canvas, a blocker and a NavigationScreen, then usually a
 * UIScreenFactory whose templates create the test screens. Screens built through Screen<T> share
 * the rig's Journal list, so the order of hooks across several screens can be read from one place.
 * The rig swaps the thread's synchronization context for its lifetime, so it has to be disposed on
 * the thread that created it.
 */
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;

namespace Harborlin.Tests.UI;

/// <summary>A screen that writes its hooks into the rig's journal as "Name.Hook".</summary>
public class JournalScreen : UIScreen<EmptyIntent>
{
    public List<string>? Journal { get; set; }

    /// <summary>
    /// The runtime type names the entry, so a subclass logs under its own name. Nothing is recorded
    /// while Journal is null, which includes hooks that run before the template has assigned it.
    /// </summary>
    protected void Note(string what) => Journal?.Add(GetType().Name + "." + what);

    /// <summary>
    /// Each hook notes itself before calling its base, so the journal holds the order in which
    /// hooks are entered.
    /// </summary>
    public override void OnClose() { Note("OnClose"); base.OnClose(); }
    public override void OnResume() { Note("OnResume"); base.OnResume(); }
    public override void OnSuspend() { Note("OnSuspend"); base.OnSuspend(); }
    public override void OnScreenLoading() { Note("Loading"); base.OnScreenLoading(); }
    public override void OnScreenLoaded() { Note("Loaded"); base.OnScreenLoaded(); }
    public override void OnScreenLoadFailed() { Note("LoadFailed"); base.OnScreenLoadFailed(); }

    /// <summary>
    /// Sets the value that CloseTask will carry; a screen that never calls this closes with false.
    /// </summary>
    public void SetResult(bool result) => closeTaskResult = result;

    public Animator? KeptAnimator => animator;
}

public sealed class ScreenA : JournalScreen;

public class ScreenB : JournalScreen;

/// <summary>
/// Left out of the rig's templates on purpose of the push test: asking for it must fail although
/// its base class ScreenB has a template.
/// </summary>
public sealed class ScreenBSub : ScreenB;

/// <summary>A pop-up that lets the screens under it show.</summary>
public sealed class Popup : JournalScreen
{
    public Popup() => Transparent = true;
}

/// <summary>A screen with the standard open and close animator.</summary>
public sealed class Animated : JournalScreen;

public sealed class StubbornScreen : JournalScreen
{
    public StubbornScreen() => AndroidBackClosesScreen = false;
}

public sealed class FailingClose : JournalScreen
{
    /// <summary>
    /// The base call comes first, so the journal entry and the base's closing work are done before
    /// the exception leaves the hook.
    /// </summary>
    public override void OnClose()
    {
        base.OnClose();
        throw new InvalidOperationException("close hook broke");
    }
}

public sealed class FailingLoad : JournalScreen
{
    public bool Fail { get; set; } = true;

    /// <summary>
    /// Fails through the returned task instead of throwing from the call itself.
    /// </summary>
    public override Task LoadScreenAsync() => Fail ? Task.FromException(new InvalidOperationException("load broke")) : Task.CompletedTask;
}

public sealed class TextIntent
{
    public string? Text { get; set; }
}

public sealed class IntentScreen : UIScreen<TextIntent>
{
    /// <summary>The layouts an intent's text picks ("alt", "wrong").</summary>
    public static readonly Dictionary<string, Template> Layouts = new();

    public int LoadedWith { get; private set; }

    /// <summary>
    /// A null intent, a null text or a text without an entry all give null, and the screen is then
    /// built from the factory's template.
    /// </summary>
    public override Template? ScreenPrefabOverride(TextIntent? intent) =>
        intent?.Text is { } text && Layouts.TryGetValue(text, out var layout) ? layout : null;

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        LoadedWith++;
    }
}

/// <summary>Declares a screen class in its template but builds none (a broken template).</summary>
public sealed class Hollow : JournalScreen;

/// <summary>
/// A navigation on a canvas with its factory, the test screens' templates and a blocker, driven by a headless host.
/// </summary>
public sealed class NavigationRig : IDisposable
{
    /// <summary>
    /// Captured by the field initializer, which runs before the constructor body replaces the
    /// current context; Dispose puts it back.
    /// </summary>
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;

    public NavigationRig(Action<NavigationScreen>? configure = null, bool withFactory = true)
    {
        Host = new TestHost();
        // Flows continue on the engine's main thread, as in the game.
        SynchronizationContext.SetSynchronizationContext(Host.Engine.MainThread);
        Host.Resize(540, 960);
        Canvas = Ui.Canvas("Canvas");
        var navObject = GameObject.Create<RectTransform>("Navigation", Canvas.Transform);
        ((RectTransform)navObject.Transform).Stretch();
        Blocker = Ui.Image("Blocker", Canvas.Transform, new Color(0, 0, 0, 0.4f)).GameObject;
        ((RectTransform)Blocker.Transform).Stretch();
        Blocker.SetActive(false);
        Navigation = navObject.AddComponent<NavigationScreen>();
        Navigation.UIBlocker = Blocker;
        Navigation.HandleAndroidBackButton = true;
        // Runs after the defaults above, so a test can override them, and before the factory
        // exists and the first frame runs.
        configure?.Invoke(Navigation);
        if (withFactory)
        {
            Factory = new GameObject("Factory").AddComponent<UIScreenFactory>();
            // The Hollow template names a screen class but its builder adds only a RectTransform,
            // which gives the tests a template that cannot yield a screen.
            Factory.ScreenPrefabs =
            [
                Screen<ScreenA>(), Screen<ScreenB>(), Screen<Popup>(), Screen<StubbornScreen>(), Screen<FailingClose>(),
                Screen<FailingLoad>(), Screen<Animated>(animated: true), Screen<IntentScreen>(),
                new Template(nameof(Hollow), typeof(Hollow), parent => GameObject.Create<RectTransform>(nameof(Hollow), parent)),
            ];
        }
        Host.Frames(1);
    }

    public TestHost Host { get; }

    public Canvas Canvas { get; }

    public GameObject Blocker { get; }

    public NavigationScreen Navigation { get; }

    public UIScreenFactory? Factory { get; }

    public List<string> Journal { get; } = new();

    public GraphicRaycaster Raycaster => Canvas.GetComponent<GraphicRaycaster>()!;

    /// <summary>The names of the stacked screens, bottom first.</summary>
    public string[] StackNames => Navigation.Stack.Select(s => s.GetType().Name).ToArray();

    /// <summary>
    /// Makes a template whose builder creates a stretched object with a white face, adds the screen
    /// component and hands it the shared journal. The journal arrives only after AddComponent
    /// returns. With animated set, a fade of 0.3 each for opening and closing is attached.
    /// </summary>
    public Template Screen<T>(bool animated = false) where T : Component, new() => new(typeof(T).Name, typeof(T), parent =>
    {
        var go = GameObject.Create<RectTransform>(typeof(T).Name, parent);
        ((RectTransform)go.Transform).Stretch();
        Ui.Image("Face", go.Transform, Color.White).Rect().Stretch();
        var screen = go.AddComponent<T>();
        if (screen is JournalScreen journal) journal.Journal = Journal;
        if (animated) ScreenAnimations.Attach(go, ScreenLook.Fade, 0.3f, 0.3f);
        return go;
    });

    /// <summary>Runs frames until the task is done (at most ten seconds of game time).</summary>
    public void Finish(Task task) => Host.RunUntilComplete(task, TimeSpan.FromSeconds(10));

    public void Dispose()
    {
        // The host goes down while its own main-thread context is still current; only then does
        // the thread get its former context back.
        Host.Dispose();
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }
}
