namespace Harborlin.Ads;

/// <summary>Switches the scene's touch blocker; without one in the scene nothing happens.</summary>
public sealed class DefaultAdBlocker : IAdBlocker
{
    public void Enable()
    {
        try { Harborlin.AdBlocker.Instance?.EnableAdBlocker(); }
        catch (Exception) { /* a missing or broken blocker is not an error */ }
    }

    public void Disable()
    {
        try { Harborlin.AdBlocker.Instance?.DisableAdBlocker(); }
        catch (Exception) { /* a missing or broken blocker is not an error */ }
    }
}
