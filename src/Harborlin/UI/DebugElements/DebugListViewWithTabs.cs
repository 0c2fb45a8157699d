using Platform;
using Platform.Scene;
using Platform.UI;

namespace Harborlin.UI.DebugElements;

/// <summary>
/// A debug list with a row of tab buttons, one per named group of models: the selected tab's models are listed and
/// its own button is the one that cannot be pressed.
/// </summary>
public sealed class DebugListViewWithTabs
{
    /// <summary>The list of the current tab.</summary>
    public sealed class DebugListView : SimpleListView<ElementView, IElementModel>
    {
    }

    /// <summary>The parent of the tab buttons.</summary>
    public RectTransform? tabContent;

    /// <summary>What a tab button is created from.</summary>
    public Template<ButtonElementView>? tabButtonPrefab;

    public DebugListView listView = new();

    private OrderedDictionary<string, List<IElementModel>> tabToModelsList = new(StringComparer.Ordinal);
    private readonly List<Button> tabModels = new();
    private string? currentTab;

    public string? CurrentTab
    {
        get => currentTab;
        set => ChangeTab(value ?? string.Empty);
    }

    /// <summary>The tab buttons' models, in tab order.</summary>
    public IReadOnlyList<Button> TabModels => tabModels;

    /// <summary>Makes one tab button per group, in order, and shows the first group (an empty map shows nothing).</summary>
    public void BindModelsToTab(OrderedDictionary<string, List<IElementModel>> itemsWithTabs)
    {
        tabToModelsList = itemsWithTabs;
        foreach (var tab in itemsWithTabs.Keys)
        {
            var model = new Button { LabelText = tab, Interactable = true, OnClick = () => ChangeTab(tab) };
            if (tabButtonPrefab is not null && tabContent is not null) tabButtonPrefab.Instantiate(tabContent).SetModel(model);
            tabModels.Add(model);
        }
        if (itemsWithTabs.Count == 0)
        {
            listView.Clear();
            return;
        }
        ChangeTab(itemsWithTabs.GetAt(0).Key);
    }

    /// <summary>Lists the models of a tab (again when it is already shown); an unknown tab is logged and changes nothing.</summary>
    public void ChangeTab(string tabName)
    {
        if (!tabToModelsList.TryGetValue(tabName, out var models))
        {
            Log.Error($"[DebugListViewWithTabs] There is no tab '{tabName}'.");
            return;
        }
        currentTab = tabName;
        listView.Clear();
        listView.SetItems(models);
        foreach (var tab in tabModels) tab.Interactable = !string.Equals(tab.LabelText, tabName, StringComparison.Ordinal);
    }

    /// <summary>Removes the list, the groups and the tab buttons.</summary>
    public void Clear()
    {
        listView.Clear();
        tabToModelsList = new OrderedDictionary<string, List<IElementModel>>(StringComparer.Ordinal);
        if (tabContent is not null)
        {
            for (var i = tabContent.ChildCount - 1; i >= 0; i--)
            {
                var child = tabContent.GetChild(i).GameObject;
                child.SetActive(false);
                GameObject.Destroy(child);
            }
        }
        tabModels.Clear();
    }

    /// <summary>Hands the current tab's models to its cells again (after a debug action changed values they show).</summary>
    public void RefreshCurrentTabItems() => listView.RefreshItems();

    public void RefreshCurrentTabItems(IReadOnlyList<IElementModel> items) => listView.RefreshItems(items);
}
