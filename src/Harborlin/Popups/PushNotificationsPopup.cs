using Harborlin.PushNotifications;

namespace Harborlin.Popups;

/// <summary>The notification-permission request, while the permission is not determined.</summary>
public class PushNotificationsPopup : Popup
{
    public const string PopupName = "Allow_Notifications";

    public override string Name => PopupName;

    public override bool ShouldShow(PopupsTriggerConfigHelper.TriggerCondition condition) =>
        base.ShouldShow(condition) && SDK.PushNotifications.PermissionStatus == PermissionStatus.NotDetermined;

    /// <summary>Asks the push service; completes once the user has answered.</summary>
    public override async Task Show(string source) => await SDK.PushNotifications.AskForPermissionsAsync();
}
