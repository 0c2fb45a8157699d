/*
 * Holds the daily challenge's remote settings and repairs them in place. The parameterless
 * validation acts only on an enabled section and hands over to the full one, which the constructor
 * also runs, silently. The full pass replaces missing or out-of-range values, sets the
 * notifications' fallback text keys, and passes the collected messages on for the result.
 */
using System.Runtime.Serialization;

namespace Tiles;

/// <summary>The daily challenge's remote section "daily_challenge_settings"; its rules hold only while it is enabled.</summary>
[DataContract]
public sealed class DailyChallengeConfig : IValidatable
{
    public const int UnlockLevelDefault = 80;

    /// <summary>
    /// Property initialisers have already run here, so the defaults need no repair; what this call
    /// adds is the fallback text keys on both notification configs.
    /// </summary>
    public DailyChallengeConfig() => Validate(true);

    [DataMember(Name = "enabled", Order = 1)]
    public bool Enabled { get; set; }

    [DataMember(Name = "unlock_level", Order = 2)]
    public int UnlockLevel { get; set; } = UnlockLevelDefault;

    [DataMember(Name = "free_segments", Order = 3)]
    public int SegmentsCountFree { get; set; } = 1;

    [DataMember(Name = "rewarded_segments", Order = 4)]
    public int SegmentsCountRewarded { get; set; } = 1;

    [DataMember(Name = "new_dc_level_notification", Order = 5)]
    public TimedNotificationConfig? NewChallengeUnlockedNotification { get; set; } = new();

    [DataMember(Name = "current_dc_level_notification", Order = 6)]
    public TimedNotificationConfig? CurrentChallengeEndsNotifications { get; set; } = new();

    [DataMember(Name = "enable_everyday_dc_reminder_popup", Order = 7)]
    public bool EnableEverydayReminderPopup { get; set; }

    [DataMember(Name = "enable_new_dc_reminder_popup", Order = 8)]
    public bool EnableNewScrapbookStartedPopup { get; set; }

    /// <summary>Power-ups are off in daily-challenge games.</summary>
    [DataMember(Name = "power_ups_disabled", Order = 9)]
    public bool PowerUpsDisabled { get; set; }

    /// <summary>The full validation with its messages, only while the section is enabled.</summary>
    public void Validate()
    {
        // While disabled, nothing is repaired here, so a null notification or negative count set
        // after construction stays as it is.
        if (Enabled) Validate(false);
    }

    /// <summary>
    /// A dry run only suppresses the messages; the repairs below still change this object.
    /// </summary>
    public ValidationResult Validate(bool dryRun)
    {
        var messages = new List<string>();
        void Report(string message)
        {
            if (!dryRun) messages.Add(message);
        }

        // Both null checks must come before the key assignments at the end, which dereference
        // these objects.
        if (NewChallengeUnlockedNotification is null)
        {
            Report("DailyChallengeConfig.NewChallengeUnlockedNotification is null.");
            NewChallengeUnlockedNotification = new TimedNotificationConfig();
        }
        if (CurrentChallengeEndsNotifications is null)
        {
            Report("DailyChallengeConfig.CurrentChallengeEndsNotifications is null.");
            CurrentChallengeEndsNotifications = new TimedNotificationConfig();
        }
        if (UnlockLevel <= 0)
        {
            Report("'DailyChallengeConfig.UnlockLevel' does not belong to [0 - 2147483647] range.");
            UnlockLevel = UnlockLevelDefault;
        }
        // Zero is kept, so a day may offer rewarded segments only; -1 becomes 1.
        if (SegmentsCountFree < 0)
        {
            Report("'DailyChallengeConfig.SegmentsCountFree' does not belong to [0 - 2147483647] range.");
            SegmentsCountFree = 1;
        }
        if (SegmentsCountRewarded < 0)
        {
            Report("'DailyChallengeConfig.SegmentsCountRewarded' does not belong to [0 - 2147483647] range.");
            SegmentsCountRewarded = 1;
        }
        // Runs after the negative counts are replaced: 0 and 0 become 1 and 1, while -1 and 0 are
        // already 1 and 0 and pass.
        if (SegmentsCountFree == 0 && SegmentsCountRewarded == 0)
        {
            Report("Exception in DailyChallengeData validation: It's not possible to have free and rewarded segments amount equal to 0. The sum must be greater or equal to 1.");
            SegmentsCountFree = 1;
            SegmentsCountRewarded = 1;
        }
        // Set on every run, so fallback keys assigned earlier are overwritten.
        NewChallengeUnlockedNotification.TitleLocalizationKeyFallback = "DC_Push_StartingNow_Title";
        NewChallengeUnlockedNotification.BodyLocalizationKeyFallback = "DC_Push_StartingNow_Body";
        CurrentChallengeEndsNotifications.TitleLocalizationKeyFallback = "DC_Push_ClosingSoon_Title";
        CurrentChallengeEndsNotifications.BodyLocalizationKeyFallback = "DC_Push_ClosingSoon_Body";
        return SectionMessages.Finish(messages, dryRun);
    }
}
