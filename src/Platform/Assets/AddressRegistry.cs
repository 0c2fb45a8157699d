using Platform.Runtime;
using Platform.Scene;

namespace Platform.Assets;

/// <summary>
/// The addressable content of the game: addresses registered with the object (or a maker) they stand for, code
/// templates among them, then the built-in resources by path; asset references resolve by GUID to an address.
/// Tests hold loads of an address open with <see cref="Hold"/>.
/// </summary>
public sealed class AddressRegistry
{
    private readonly Dictionary<string, Func<object?>> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> guids = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action>> held = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> live = new(StringComparer.Ordinal);

    /// <summary>Loads started so far, by address (for tests).</summary>
    public List<string> LoadLog { get; } = new();

    public void Register(string address, object asset, string? guid = null) => Register(address, () => asset, guid);

    /// <summary>Registers an address whose object is made (again) by <paramref name="maker"/> at each load.</summary>
    public void Register(string address, Func<object?> maker, string? guid = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        entries[address] = maker;
        if (!string.IsNullOrEmpty(guid)) guids[guid] = address;
    }

    public void RegisterTemplate(Template template, string? address = null, string? guid = null) =>
        Register(address ?? template.Name, template, guid);

    public bool Contains(string address) => entries.ContainsKey(address) || Resources.Exists(address);

    /// <summary>Handles of <paramref name="address"/> loaded and not yet released.</summary>
    public int LiveHandles(string address) => live.TryGetValue(address, out var n) ? n : 0;

    /// <summary>Keeps every asynchronous load of <paramref name="address"/> pending until the returned handle is disposed.</summary>
    public IDisposable Hold(string address)
    {
        if (!held.ContainsKey(address)) held[address] = new List<Action>();
        return new Holder(this, address);
    }

    public AsyncOperationHandle<T> LoadAssetAsync<T>(string address) where T : class
    {
        LoadLog.Add(address);
        var handle = new AsyncOperationHandle<T>(this, address, () =>
        {
            var found = Find(address);
            if (found is null)
            {
                Log.Warning($"No addressable asset at '{address}'.");
                return null;
            }
            if (found is T typed)
            {
                live[address] = LiveHandles(address) + 1;
                return typed;
            }
            Log.Warning($"The addressable asset at '{address}' is a {found.GetType().Name}, not a {typeof(T).Name}.");
            return null;
        });
        if (held.TryGetValue(address, out var waiting)) waiting.Add(handle.Complete);
        else FinishLater(handle.Complete, handle.Cancel);
        return handle;
    }

    /// <summary>The locations of an address or of an asset reference's GUID (none when unknown).</summary>
    public AsyncOperationHandle<IList<ResourceLocation>> LoadResourceLocationsAsync(object key)
    {
        var text = key switch
        {
            AssetReference r => r.AssetGUID,
            _ => key?.ToString() ?? "",
        };
        var handle = new AsyncOperationHandle<IList<ResourceLocation>>(this, text, () =>
        {
            var address = guids.TryGetValue(text, out var a) ? a : text;
            var found = address.Length > 0 ? Find(address) : null;
            return found is null ? new List<ResourceLocation>() : new List<ResourceLocation> { new(address, found.GetType(), address) };
        });
        FinishLater(handle.Complete, handle.Cancel);
        return handle;
    }

    public void Release<T>(AsyncOperationHandle<T> handle)
    {
        if (!handle.Release()) Log.Warning($"The addressable handle of '{handle.Key}' was released already.");
    }

    internal void Released<T>(AsyncOperationHandle<T> handle)
    {
        if (handle.Status == AsyncOperationStatus.Succeeded && handle.Result is not IList<ResourceLocation> && live.TryGetValue(handle.Key, out var n))
        {
            if (n <= 1) live.Remove(handle.Key);
            else live[handle.Key] = n - 1;
        }
    }

    private object? Find(string address)
    {
        if (entries.TryGetValue(address, out var maker)) return maker();
        return Resources.Exists(address) ? Resources.Load<TextAsset>(address) : null;
    }

    /// <summary>
    /// Completes a load at the start of the next frame of the running engine (at once without one); a load still
    /// queued when that engine stops fails.
    /// </summary>
    private static void FinishLater(Action complete, Action cancel)
    {
        if (Engine.Current is { IsStopped: false } engine) LoadPump.For(engine).Queue(complete, cancel);
        else complete();
    }

    /// <summary>Finishes the loads queued in earlier frames, before the Update of each frame of one engine.</summary>
    private sealed class LoadPump
    {
        private readonly Engine engine;
        private readonly List<(Action Complete, Action Cancel, int Frame)> queued = new();
        private readonly List<Action> due = new();

        private LoadPump(Engine engine)
        {
            this.engine = engine;
            engine.AddSystem(FramePhase.PointerDispatch, "addressable loads", _ => Run());
            engine.Stopping += CancelQueued;
        }

        public static LoadPump For(Engine engine) => PerEngine<LoadPump>.Get(engine, static e => new LoadPump(e));

        public void Queue(Action complete, Action cancel)
        {
            lock (queued) queued.Add((complete, cancel, engine.Time.FrameCount));
        }

        private void Run()
        {
            lock (queued)
            {
                var frame = engine.Time.FrameCount;
                for (var i = 0; i < queued.Count; i++)
                {
                    if (queued[i].Frame >= frame) continue;
                    due.Add(queued[i].Complete);
                    queued.RemoveAt(i--);
                }
            }
            foreach (var complete in due)
            {
                try { complete(); }
                catch (Exception e) { Log.Exception(e, "Finishing an addressable load failed"); }
            }
            due.Clear();
        }

        private void CancelQueued()
        {
            (Action Complete, Action Cancel, int Frame)[] left;
            lock (queued)
            {
                left = queued.ToArray();
                queued.Clear();
            }
            foreach (var item in left) item.Cancel();
        }
    }

    private sealed class Holder(AddressRegistry registry, string address) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            if (!registry.held.Remove(address, out var waiting)) return;
            foreach (var complete in waiting) complete();
        }
    }
}
