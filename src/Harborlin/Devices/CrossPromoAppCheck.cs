namespace Harborlin;

public static class CrossPromoAppCheck
{
    /// <summary>Whether the companion app is installed; <paramref name="url"/> is not used on this platform.</summary>
    public static bool CheckIfInstalled(string bundleId, string url) => DevicePlugins.Current.CheckIfInstalled(bundleId);
}
