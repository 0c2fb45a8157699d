using System.Globalization;
using Harborlin;
using Harborlin.GameServer;
using Harborlin.PushNotifications;
using Platform;
using Platform.DI;

namespace Tiles;

/// <summary>Copies the remote "one_signal_tags" to the push service after every init call, so pushes can target players by them.</summary>
public sealed class OneSignalService(IInitCallHandlers initCalls, Func<IPushNotifications?>? push = null) : IInitializable, IDisposable
{
    private readonly Func<IPushNotifications?> push = push ?? (() => SDK.PushNotifications);

    public void Initialize() => initCalls.RegisterInitCallHandler(InitCallHandler);

    public void Dispose() => initCalls.UnregisterInitCallHandler(InitCallHandler);

    public void InitCallHandler(InitCallResponse response) => SendTags();

    /// <summary>Sends every tag with a key, in list order, its value as decimal text; nothing is deleted.</summary>
    public void SendTags()
    {
        if (push() is not { } service) return;
        foreach (var tag in TileGameConfig.OneSignalTags)
        {
            if (string.IsNullOrEmpty(tag.Key)) continue;
            service.SetTag(tag.Key, tag.Value.ToString(CultureInfo.InvariantCulture)).Forget("a push tag");
        }
    }
}
