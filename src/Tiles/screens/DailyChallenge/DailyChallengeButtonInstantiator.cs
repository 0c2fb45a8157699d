using Platform.DI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Creates the daily-challenge button under its container: the live season's themed button when its art has one, else
/// the default; the created object gets its injections and the given click. A new button replaces the one made before.
/// </summary>
public sealed class DailyChallengeButtonInstantiator : Component
{
    public Transform? defaultButtonContainer;
    public Template? defaultButtonPrefab;

    private DailyChallengeButtonsProvider? dailyChallengeButtonsProvider;
    private IInstantiator? instantiator;
    private GameObject? created;

    /// <summary>The last button made.</summary>
    public GameObject? Created => created is { Exists: true } ? created : null;

    [Inject]
    public void Inject(DailyChallengeButtonsProvider provider, IInstantiator containerInstantiator)
    {
        dailyChallengeButtonsProvider = provider;
        instantiator = containerInstantiator;
    }

    public GameObject? InstantiateButton(Action? onClick)
    {
        var template = dailyChallengeButtonsProvider?.GetDailyChallengeButtonFromBundle() ?? defaultButtonPrefab ?? DcEntryButton.Default;
        if (Created is { } old)
        {
            old.SetActive(false);
            GameObject.Destroy(old);
        }
        var go = template.Instantiate(defaultButtonContainer ?? Transform);
        instantiator?.InjectGameObject(go);
        if (onClick is not null && go.GetComponentInChildren<Button>(true) is { } button) button.OnClick.AddListener(onClick);
        created = go;
        return go;
    }
}
