namespace Platform.Assets;

/// <summary>Supplies built-in assets that are made in code rather than stored as files (templates, for example).</summary>
public interface IResourceProvider
{
    /// <summary>Gives the asset at <paramref name="path"/> when this provider has one assignable to <paramref name="type"/>.</summary>
    bool TryLoad(string path, Type type, out object? asset);
}
