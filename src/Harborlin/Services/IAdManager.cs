namespace Harborlin.Ads;

/// <summary>The SDK's ad manager. The game may install its own (a subclass) through <c>SDK.Ads</c> before <c>SDK.Init</c>.</summary>
public interface IAdManager
{
    /// <summary>Start-up, called once by <c>SDK.Init</c>.</summary>
    void Init();
}
