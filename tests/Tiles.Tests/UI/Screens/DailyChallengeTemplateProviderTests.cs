/*
 * Checks when the announcement screen takes its template from the current season's art. Each case
 * sets up a season relative to a fixed time, optionally updates the model, chooses what the fake
 * art provider returns, and then asks the real provider. The fake records its requests, so the
 * test can also tell whether art was looked up at all. xUnit builds a new instance per case, so
 * kit and record start fresh.
 */
using Platform.Scene;
using Tiles.Tests.Daily;
using Xunit;

namespace Tiles.Tests.UI;

/// <summary>The season's own templates for the map's screen stack: only the announcement, only of the current season.</summary>
[Collection("Global")]
public sealed class DailyChallengeTemplateProviderTests : IDisposable
{
    private static readonly DateTimeOffset T0 = new(2026, 6, 10, 12, 0, 0, TimeSpan.Zero);
    private readonly DailyChallengeKit kit = new(T0);
    private readonly SeasonArt art = new();

    public void Dispose() => kit.Dispose();

    private sealed class SeasonArt : IDailyChallengeAssetProvider
    {
        public DailyChallengeAsset? Asset { get; set; }

        /// <summary>
        /// Lets a null answer caused by missing art be told from one where no art was requested.
        /// </summary>
        public List<string?> Asked { get; } = new();

        public DailyChallengeAsset? GetDailyChallengeAsset(string? bundleId)
        {
            Asked.Add(bundleId);
            return Asset;
        }
    }

    private static readonly Template<NewDailyChallengeMessageScreen> SeasonsOwn = new("autumn_popup", _ => new GameObject("own"));

    public static TheoryData<string, bool, bool, string, bool, bool> Cases => new()
    {
        // case, season live now, model told of it, asset, the announcement's template from the season, art asked
        { "the live season's template", true, true, "template", true, true },
        { "the model not yet told: it looks again", true, false, "template", true, true },
        { "no season live", false, false, "template", false, false },
        { "the season's art without a template", true, true, "look only", false, true },
        { "no art yet", true, true, "none", false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_announcement_takes_the_live_seasons_own_template_when_its_art_has_one(string _, bool live, bool updated, string asset, bool fromSeason, bool asked)
    {
        kit.Unlock(T0.AddDays(-30));
        // A live season runs from 9 to 16 June around the fixed 10 June; otherwise it starts on 12
        // June, two days ahead.
        var start = live ? T0.AddDays(-1) : T0.AddDays(2);
        kit.Season(3, start, start.AddDays(7), 0, 2, 2);
        // When skipped, the provider has to find the live season without the model having been
        // updated beforehand.
        if (updated) kit.Model.UpdateCurrentScrapbook();
        art.Asset = asset switch
        {
            "template" => new DailyChallengeAsset { DcPopupTheme = SeasonsOwn, DcPopupThemeLook = new DailyChallengeLook() },
            "look only" => new DailyChallengeAsset { DcPopupThemeLook = new DailyChallengeLook() },
            _ => null,
        };
        var provider = new UiScreenPrefabProviderFromDailyChallengeAssetBundles(kit.Model, art);

        Assert.Equal(fromSeason ? SeasonsOwn : null, provider.GetPrefabFor<NewDailyChallengeMessageScreen>());
        Assert.Equal(asked, art.Asked.Count == 1);
        // No other screen comes from a season's bundle.
        Assert.Null(provider.GetPrefabFor<DailyChallengeReminderScreen>());
        Assert.Null(provider.GetPrefabFor<LiveOpsCreativeScreen>());
        // Requests for the other two screens must not have added a lookup to the one already
        // counted.
        Assert.True(art.Asked.Count <= 1);
    }
}
