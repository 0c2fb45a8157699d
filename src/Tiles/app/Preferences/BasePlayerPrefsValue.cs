using Platform.Storage;

namespace Tiles;

/// <summary>
/// One persisted setting bound to a preference key: read from the store once, when built, and kept in memory; every
/// real change is written through and the store saved to disk at once, then <see cref="OnValueChanged"/> is raised.
/// Two objects on one key do not see each other's changes.
/// </summary>
public abstract class BasePlayerPrefsValue<T>
{
    private T value;

    /// <summary>Reads <paramref name="key"/> (or takes <paramref name="defaultValue"/>); with <paramref name="forceSave"/> a missing entry is written at once.</summary>
    protected BasePlayerPrefsValue(string key, T defaultValue, bool forceSave)
    {
        Key = key;
        // The concrete read rule runs here, while the base is being built; the rules touch only the key.
        value = GetPlayerPrefsValue(defaultValue);
        if (forceSave && !PlayerPrefs.HasKey(key)) SetPlayerPrefsValue(value);
    }

    public string Key { get; }

    /// <summary>Raised after a changed value was written, with the new value.</summary>
    public event Action<T>? OnValueChanged;

    /// <summary>The cached value; setting an equal value writes nothing and raises nothing.</summary>
    public T Value
    {
        get => value;
        set
        {
            if (AreEqual(this.value, value)) return;
            this.value = value;
            SetPlayerPrefsValue(value);
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>The stored value of <see cref="Key"/>, or <paramref name="defaultValue"/> when there is none.</summary>
    protected abstract T GetPlayerPrefsValue(T defaultValue);

    /// <summary>Writes <paramref name="newValue"/> under <see cref="Key"/> and saves the store.</summary>
    protected abstract void SetPlayerPrefsValue(T newValue);

    /// <summary>The equality that decides whether a set is a real change.</summary>
    protected virtual bool AreEqual(T current, T candidate) => EqualityComparer<T>.Default.Equals(current, candidate);
}
