namespace Tiles;

/// <summary>Warms the addressables before a scene switch: what the target scene will need, released when it will not.</summary>
public interface IAddressablePreloader
{
    IReadOnlyList<string> Addresses { get; }

    bool ShouldPreload(string sceneName);

    void Preload();

    bool ShouldUnload(string sceneName);

    void Unload();
}
