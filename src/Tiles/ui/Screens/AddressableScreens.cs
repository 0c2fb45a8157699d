using Platform.Assets;
using Platform.Scene;

namespace Tiles;

/// <summary>The game's screens served from addressable packages, with their addresses.</summary>
public static class AddressableScreens
{
    public const string SagaMapCompleteAddress = "SagaMapComplete";

    private static readonly (Template Template, string TypeName, string Address)[] Entries =
    [
        (SagaMapCompleteScreen.Template, nameof(SagaMapCompleteScreen), SagaMapCompleteAddress),
    ];

    /// <summary>The address table of the project's template chain (references by GUID = "screen:" + address).</summary>
    public static ScreenPrefabAddressContainer Container() =>
        new([.. Entries.Select(e => new ScreenPrefabAddressConfig(e.TypeName, new AssetReference(Guid(e.Address))))]);

    /// <summary>Puts the templates at their addresses in the flow's address registry.</summary>
    public static void Register(AddressRegistry registry)
    {
        foreach (var (template, _, address) in Entries) registry.RegisterTemplate(template, address, Guid(address));
    }

    private static string Guid(string address) => "screen:" + address;
}
