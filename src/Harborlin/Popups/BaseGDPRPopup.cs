namespace Harborlin.Popups;

/// <summary>The SDK's GDPR pop-up rules: it counts and shows only while the current init call says GDPR applies.</summary>
public class BaseGDPRPopup : Popup
{
    public const string PopupName = "GDPR";

    public override string Name => PopupName;

    /// <summary>True when the current init call has completed and its data regulations say GDPR.</summary>
    public static bool GdprApplies =>
        SDK.GameServer is GameServer.GameServer { InitCallTask.IsCompletedSuccessfully: true } server
        && server.InitCallTask.Result.DataRegulations?.GDPR == true;

    public override bool IncrementAppStartCount() => GdprApplies;

    public override bool ShouldShow(PopupsTriggerConfigHelper.TriggerCondition condition) =>
        base.ShouldShow(condition) && GdprApplies && !SDK.DataRegulations.HasGDPRConsentStatus;
}
