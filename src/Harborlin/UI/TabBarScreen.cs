using Platform.Scene;

namespace Harborlin.UI;

/// <summary>
/// A screen that creates its own child screens (tabs) from templates inside <see cref="content"/> and shows one at a
/// time. The tabs belong to the tab bar's navigation but are not on its stack: no open animation, sorting order,
/// suspension or screen-shown event is involved. Subclasses create their tabs in <see cref="SetupTabs"/>.
/// </summary>
public abstract class TabBarScreen<TIntent> : UIScreen<TIntent> where TIntent : class
{
    private IUIScreenPrefabProvider? screenPrefabProvider;
    private IUIScreenFactory? screenFactory;

    /// <summary>The parent of the tab screens (the tab bar's own object when none is set).</summary>
    public Transform? content;

    /// <summary>The tab screens in creation order.</summary>
    public List<UIScreenWithoutIntent> tabs = new();

    public IUIScreenPrefabProvider ScreenPrefabProvider
    {
        get => screenPrefabProvider ?? UIScreenFactory.Instance
            ?? throw new InvalidOperationException("The tab bar has no screen template source and no UIScreenFactory exists.");
        set => screenPrefabProvider = value;
    }

    public IUIScreenFactory ScreenFactory
    {
        get => screenFactory ?? UIScreenFactory.Instance
            ?? throw new InvalidOperationException("The tab bar has no screen factory and no UIScreenFactory exists.");
        set => screenFactory = value;
    }

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        SetupTabs();
    }

    /// <summary>Creates the tabs; empty in the base.</summary>
    protected virtual void SetupTabs() { }

    /// <summary>Creates a tab screen with an intent; only the first tab starts visible.</summary>
    public TScreen PushTab<TScreen, TTabIntent>(TTabIntent? intent)
        where TScreen : UIScreen<TTabIntent>
        where TTabIntent : class
    {
        var template = ScreenPrefabProvider.GetPrefabFor<TScreen>()
            ?? throw new InvalidOperationException($"No screen template for the tab '{typeof(TScreen).Name}'.");
        if (template.PrototypeComponent is TScreen stored && stored.ScreenPrefabOverride(intent) is { } replacement) template = replacement;
        if (ScreenFactory.Create(template, content ?? Transform) is not TScreen screen)
            throw new InvalidOperationException($"The template '{template.Name}' gave no '{typeof(TScreen).Name}' tab.");
        screen.Parent = this;
        screen.Navigation = Navigation;
        tabs.Add(screen);
        if (tabs.Count > 1) screen.GameObject.SetActive(false);
        screen.SetIntent(intent);
        return screen;
    }

    /// <summary>Creates a tab screen without data.</summary>
    public TScreen PushTab<TScreen>() where TScreen : UIScreen<EmptyIntent> => PushTab<TScreen, EmptyIntent>(null);

    /// <summary>Shows the tab at <paramref name="index"/> and hides the others; an index outside the list hides them all.</summary>
    public void SelectTab(int index)
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            if (tabs[i].Exists) tabs[i].GameObject.SetActive(i == index);
        }
    }
}
