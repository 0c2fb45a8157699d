namespace Harborlin.Ads;

/// <summary>Catches touches while a full-screen ad is up.</summary>
public interface IAdBlocker
{
    void Enable();
    void Disable();
}
