using Platform.Storage;

namespace Tiles;

/// <summary>The client-side experiment selector as the game core waits on it.</summary>
public interface IClientExperimentVariantSelector
{
    /// <summary>Raised once its variant is loaded or drawn.</summary>
    event Action? VariantSelectorLoaded;

    /// <summary>Completes after the selector has processed the first init-call response.</summary>
    Task InitCallProcessed { get; }

    /// <summary>The active client experiment variant; none when no variant is active.</summary>
    string? CurrentVariant { get; }
}

/// <summary>An int preference read once and written through, with the store saved, on every change.</summary>
public sealed class PlayerPrefsValueInt
{
    private readonly string key;
    private readonly int defaultValue;
    private int? value;

    public PlayerPrefsValueInt(string key, int defaultValue)
    {
        this.key = key;
        this.defaultValue = defaultValue;
    }

    public int Value
    {
        get => value ??= PlayerPrefs.GetInt(key, defaultValue);
        set
        {
            if (this.value == value) return;
            this.value = value;
            PlayerPrefs.SetInt(key, value);
            PlayerPrefs.Save();
        }
    }
}

/// <summary>A bool preference (stored as 0 or 1) read once and written through, with the store saved, on every change.</summary>
public sealed class PlayerPrefsValueBool
{
    private readonly PlayerPrefsValueInt inner;

    public PlayerPrefsValueBool(string key, bool defaultValue) => inner = new PlayerPrefsValueInt(key, defaultValue ? 1 : 0);

    public bool Value
    {
        get => inner.Value != 0;
        set => inner.Value = value ? 1 : 0;
    }
}
