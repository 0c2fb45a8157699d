namespace Tiles;

/// <summary>
/// The lifetime key-value store as the game core uses it (the SDK's simple storage): values kept across sessions.
/// </summary>
public interface ILifetimeStorage
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when nothing usable is stored. Never throws.</summary>
    T? Load<T>(string key, T? defaultValue);

    void Save<T>(string key, T? value);

    void Delete(string key);
}
