using Platform.Assets;

namespace Harborlin.Tests.Support;

/// <summary>Serves one configuration object as a built-in resource.</summary>
public sealed class ConfigResource(string path, object config) : IResourceProvider
{
    public bool TryLoad(string requested, Type type, out object? asset)
    {
        asset = requested == path && type.IsInstanceOfType(config) ? config : null;
        return asset is not null;
    }
}
