/*
 * Forwards the game core's storage calls to the SDK store and turns exceptions from saving and
 * deleting into log entries.
 */
using Platform;

namespace Tiles;

/// <summary>The SDK's lifetime simple storage; a failing write is logged, never thrown at the game.</summary>
public sealed class SimpleStorageLifetimeStorage : ILifetimeStorage
{
    private readonly Harborlin.SimpleStorage storage;

    public SimpleStorageLifetimeStorage(Harborlin.SimpleStorage storage) => this.storage = storage;

    public T? Load<T>(string key, T? defaultValue) => storage.Load(key, defaultValue);

    public void Save<T>(string key, T? value)
    {
        // The caller gets no sign of a failure, so a journal's cached pack can then be newer than
        // the stored one.
        try
        {
            storage.Save(key, value);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Could not store " + key);
        }
    }

    public void Delete(string key)
    {
        // Catching per key lets a caller that deletes many keys in a loop go on after one fails.
        try
        {
            storage.Delete(key);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Could not delete " + key);
        }
    }
}
