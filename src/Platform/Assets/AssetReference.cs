namespace Platform.Assets;

/// <summary>A typed reference to an addressable asset by its GUID (resolved to an address through the registry).</summary>
public class AssetReference
{
    public AssetReference(string guid) => AssetGUID = guid ?? "";

    public string AssetGUID { get; }

    public object RuntimeKey => AssetGUID;

    public bool RuntimeKeyIsValid() => AssetGUID.Length > 0;

    public override string ToString() => "[" + AssetGUID + "]";
}
