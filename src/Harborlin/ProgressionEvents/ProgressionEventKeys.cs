/*
 * Builds the storage keys for the manager's own state and for each event's state and model; ids
 * are formatted invariantly, so a key doesn't vary with the device's culture.
 */
namespace Harborlin.ProgressionEvents;

/// <summary>The storage keys of the events.</summary>
public static class ProgressionEventKeys
{
    public const string ManagerStateKey = "ProgressionEvents/ManagerState";

    public static string StateKeyForId(int id) => "ProgressionEvents/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/State";

    public static string DataKeyForId(int id) => "ProgressionEvents/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/Data";
}
