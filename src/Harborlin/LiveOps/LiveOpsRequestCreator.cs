/*
 * Copies the user's identity and pending attributes, in their order, into a new request without
 * triggers. The attribute list is separate from the user's table, so a later SetAttribute leaves
 * the request unchanged and ClearSentAttributes can compare sent with pending values.
 */
namespace Harborlin.LiveOps;

/// <summary>Builds a request record from the user's state at that moment.</summary>
public sealed class LiveOpsRequestCreator(LiveOpsUser user)
{
    public const string AndroidPlatform = "android";

    public LiveOpsRequest Create()
    {
        var pending = user.PendingAttributes;
        var attributes = new List<LiveOpsRequest.Attribute>(pending.Count);
        foreach (var (key, value) in pending) attributes.Add(new LiveOpsRequest.Attribute(key, value));
        return new LiveOpsRequest
        {
            BundleId = AppInfo.Identifier,
            InstallId = user.InstallId,
            UserId = user.UserId,
            AppVersion = AppInfo.Version,
            Platform = GetPlatform(),
            Attributes = attributes,
            Triggers = null,
        };
    }

    public string GetPlatform() => AndroidPlatform;
}
