using System.Globalization;
using Newtonsoft.Json.Linq;
using Platform;

namespace Harborlin;

/// <summary>
/// The SDK's key-value configuration: the built-in defaults (the resource "RemoteConfig") with the "settings" of the
/// game server's latest successful init call laid over them key by key. The applied settings are kept in the lifetime
/// store, so the next start begins with them. Readers use typed getters with a default.
/// </summary>
public sealed class RemoteConfig
{
    /// <summary>The lifetime-store key of the last applied server settings.</summary>
    public const string SimpleStorageKey = "HRLAnalytics/remote_config";

    /// <summary>The built-in resource holding the defaults.</summary>
    public const string DefaultsResourceName = "RemoteConfig";

    private readonly Func<string?> readDefaults;
    private readonly TaskCompletionSource<bool> configFetchedTcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool initialized;
    private Dictionary<string, object?>? defaultValues;
    private Dictionary<string, object?> values = new(StringComparer.Ordinal);
    private IDictionary<string, object?>? fetchedValues;

    /// <summary>A configuration whose defaults come from the built-in resource "RemoteConfig".</summary>
    public RemoteConfig()
        : this(ReadDefaultsResource)
    {
    }

    /// <summary>A configuration whose defaults text comes from <paramref name="readDefaults"/> (null: no defaults).</summary>
    public RemoteConfig(Func<string?> readDefaults) => this.readDefaults = readDefaults;

    /// <summary>True: received settings are applied at once. False: they wait for <see cref="ApplyFetchedValues"/>.</summary>
    public bool AutoApplyRemoteConfig { get; set; } = true;

    /// <summary>Raised after every <see cref="NewValuesFetched"/>, whether or not anything was applied.</summary>
    public event Action? Fetched;

    /// <summary>Raised after settings were applied, with the new values in place and <see cref="FetchingTask"/> complete.</summary>
    public event Action? Updated;

    /// <summary>Completes with true at the first application of server settings in this process; never fails.</summary>
    public Task<bool> FetchingTask => configFetchedTcs.Task;

    /// <summary>Builds the values once: the defaults with the settings of an earlier run laid over them.</summary>
    public void Init()
    {
        if (initialized) return;
        LoadRemoteConfig(SimpleStorage.Instance.Load<Dictionary<string, object?>>(SimpleStorageKey, null));
    }

    /// <summary>Takes the "settings" of a successful init call (null when the response had none).</summary>
    public void NewValuesFetched(IDictionary<string, object?>? settings)
    {
        fetchedValues = settings;
        if (AutoApplyRemoteConfig) ApplyFetchedValues();
        Fetched?.Invoke();
    }

    /// <summary>Applies the pending settings: stores them, rebuilds the values from the defaults and raises <see cref="Updated"/>.</summary>
    public void ApplyFetchedValues()
    {
        var pending = fetchedValues;
        if (pending is null) return;
        SimpleStorage.Instance.Save(SimpleStorageKey, pending);
        LoadRemoteConfig(pending);
        configFetchedTcs.TrySetResult(true);
        fetchedValues = null;
        Updated?.Invoke();
    }

    public int GetInt(string key) => GetIntWithExplicitDefaultValue(key, 0);

    public int GetIntWithExplicitDefaultValue(string key, int defaultValue) =>
        Convert(key, defaultValue, v => System.Convert.ToInt32(v, CultureInfo.InvariantCulture));

    public long GetLong(string key) => GetLongWithExplicitDefaultValue(key, 0L);

    public long GetLongWithExplicitDefaultValue(string key, long defaultValue) =>
        Convert(key, defaultValue, v => System.Convert.ToInt64(v, CultureInfo.InvariantCulture));

    public float GetFloat(string key) => GetFloatWithExplicitDefaultValue(key, 0f);

    public float GetFloatWithExplicitDefaultValue(string key, float defaultValue) =>
        Convert(key, defaultValue, v => System.Convert.ToSingle(v, CultureInfo.InvariantCulture));

    public bool GetBool(string key) => GetBoolWithExplicitDefaultValue(key, false);

    public bool GetBoolWithExplicitDefaultValue(string key, bool defaultValue) =>
        Convert(key, defaultValue, v => System.Convert.ToBoolean(v, CultureInfo.InvariantCulture));

    public string? GetString(string key) => GetStringWithExplicitDefaultValue(key, null);

    /// <summary>The value when it is a text (null for a null value); a value of another type gives the default.</summary>
    public string? GetStringWithExplicitDefaultValue(string key, string? defaultValue)
    {
        Init();
        if (!values.TryGetValue(key, out var value)) return defaultValue;
        return value switch
        {
            null => null,
            string text => text,
            _ => defaultValue,
        };
    }

    /// <summary>Each element of the array under <paramref name="key"/>, converted as <see cref="GetInt"/> does; the default on any failure.</summary>
    public int[]? GetIntArray(string key, int[]? defaultValue)
    {
        Init();
        try
        {
            if (!values.TryGetValue(key, out var value) || value is not JArray array) return defaultValue;
            var result = new int[array.Count];
            for (var i = 0; i < array.Count; i++)
                result[i] = System.Convert.ToInt32(array[i] is JValue element ? element.Value : array[i], CultureInfo.InvariantCulture);
            return result;
        }
        catch (Exception)
        {
            return defaultValue;
        }
    }

    /// <summary>The value under <paramref name="key"/> as a <typeparamref name="T"/>; null when missing, or when it does not convert (logged).</summary>
    public T? GetObject<T>(string key)
    {
        Init();
        if (!values.TryGetValue(key, out var value)) return default;
        try
        {
            var token = value as JToken ?? (value is null ? JValue.CreateNull() : JToken.FromObject(value, JSON.Serializer));
            return token.ToObject<T>(JSON.Serializer);
        }
        catch (Exception e)
        {
            LogObjectFailure(key, e);
            return default;
        }
    }

    /// <summary>Every element of the array under <paramref name="key"/> as a <typeparamref name="T"/>; null when missing, or on any failure (logged).</summary>
    public T?[]? GetObjectsArray<T>(string key)
    {
        Init();
        if (!values.TryGetValue(key, out var value)) return null;
        try
        {
            if (value is not JArray array) throw new InvalidCastException($"The value of \"{key}\" is not an array.");
            var result = new T?[array.Count];
            for (var i = 0; i < array.Count; i++) result[i] = array[i].ToObject<T>(JSON.Serializer);
            return result;
        }
        catch (Exception e)
        {
            LogObjectFailure(key, e);
            return null;
        }
    }

    private static void LogObjectFailure(string key, Exception e)
    {
        Platform.Log.Error("[HRLSDK][RemoteConfig] Failed to deserialize json object for key \"" + key + "\"");
        Platform.Log.Exception(e);
    }

    private T Convert<T>(string key, T defaultValue, Func<object?, T> convert)
    {
        Init();
        try
        {
            return values.TryGetValue(key, out var value) ? convert(value is JValue plain ? plain.Value : value) : defaultValue;
        }
        catch (Exception)
        {
            return defaultValue;
        }
    }

    // Every rebuild starts from the defaults, so a key the newest settings no longer carry returns to its default.
    private void LoadRemoteConfig(IDictionary<string, object?>? overrides)
    {
        defaultValues ??= ParseDefaults(readDefaults() ?? "{}");
        var built = new Dictionary<string, object?>(defaultValues, StringComparer.Ordinal);
        if (overrides is not null)
            foreach (var (key, value) in overrides) built[key] = value;
        values = built;
        initialized = true;
    }

    private static Dictionary<string, object?> ParseDefaults(string text)
    {
        var parsed = JSON.Deserialize<Dictionary<string, object?>>(text)
            ?? throw new FormatException("The built-in remote configuration is not a JSON object.");
        return new Dictionary<string, object?>(parsed, StringComparer.Ordinal);
    }

    private static string? ReadDefaultsResource() => Platform.Assets.Resources.LoadText(DefaultsResourceName);
}
