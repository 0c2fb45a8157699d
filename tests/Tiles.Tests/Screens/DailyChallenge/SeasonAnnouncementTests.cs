using System.IO.Compression;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Assets;
using Platform.Testing;
using Platform.UI;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Screens.DailyChallenge;

/// <summary>
/// The daily challenge's announcement in the running game, when the player reaches its unlock level during a built-in
/// season: drawn from the season's own template in its bundle, or, for a season whose bundle has none, the game's
/// own painted in the season's colours.
/// </summary>
[Collection("Global")]
public sealed class SeasonAnnouncementTests
{
    /// <summary>The built-in season bundles as they were before seasons had their own announcement.</summary>
    private sealed class BundlesWithoutTemplates : IResourceProvider
    {
        private readonly Dictionary<string, TextAsset> made = new(StringComparer.Ordinal);

        public bool TryLoad(string path, Type type, out object? asset)
        {
            asset = null;
            if (type != typeof(TextAsset) || !path.StartsWith("DailyChallenge/Bundles/dc_", StringComparison.Ordinal)) return false;
            if (!made.TryGetValue(path, out var stripped))
                made[path] = stripped = new TextAsset(path, Strip(File.ReadAllBytes(Path.Combine(Daily.DailyContentTests.Root(), "src/Tiles/Resources", path))));
            asset = stripped;
            return true;
        }

        private static byte[] Strip(byte[] bundle)
        {
            var builder = new AssetBundleBuilder();
            using var zip = new ZipArchive(new MemoryStream(bundle), ZipArchiveMode.Read);
            foreach (var entry in zip.Entries)
            {
                using var stream = entry.Open();
                using var bytes = new MemoryStream();
                stream.CopyTo(bytes);
                if (entry.FullName != DailyChallengeBundleFormat.AssetFile)
                {
                    builder.Add(entry.FullName, bytes.ToArray());
                    continue;
                }
                var document = JObject.Parse(System.Text.Encoding.UTF8.GetString(bytes.ToArray()));
                Assert.NotNull(document.Property("dc_popup_template"));
                document.Remove("dc_popup_template");
                builder.AddText(entry.FullName, document.ToString());
            }
            return builder.Build();
        }
    }

    private static NewDailyChallengeMessageScreen Announcement(GameStartKit kit)
    {
        kit.Host.RunUntil(() =>
        {
            // The first start's consent and the push question, as a player answers them; the announcement stays.
            if (kit.Tree.FrontNavigation is { Stack.Count: > 0 } front && front.Stack[^1] is PPTCScreen { Navigation: Harborlin.UI.NavigationScreen { InputEnabled: true } } consent)
                consent.OnClickAccept();
            foreach (var dialog in Platform.Native.NativeDialogs.For(kit.Host.Engine).Pending.ToArray()) dialog.Answer(Platform.Native.DialogAnswer.No);
            return kit.ActiveScene == TileGameScenes.MetaScene && kit.TopScreen is NewDailyChallengeMessageScreen { Navigation: Harborlin.UI.NavigationScreen { InputEnabled: true } };
        }, TimeSpan.FromSeconds(20), "the daily challenge's announcement");
        return (NewDailyChallengeMessageScreen)kit.TopScreen!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_announcement_is_the_current_seasons_own_template_from_its_bundle_or_the_games_own_in_its_colours(bool seasonHasTemplate)
    {
        // Ten days into the third built-in season, one level short of the unlock level.
        using var kit = new GameStartKit(_ =>
            {
                if (!seasonHasTemplate) Resources.AddProvider(new BundlesWithoutTemplates());
            },
            clockUtc: DailyContent.SeasonContent.SeasonStart(2).AddDays(10).UtcDateTime,
            storedInts: new Dictionary<string, int>
            {
                [Records.KeyLastLevelWon] = DailyChallengeConfig.UnlockLevelDefault - 1,
                [Records.KeyLastLevelUnlockShown] = DailyChallengeConfig.UnlockLevelDefault,
                [Records.KeyMaxLevelNumberRewarded] = DailyChallengeConfig.UnlockLevelDefault - 1,
                [Records.KeyLastLevelChapterCompleteShown] = DailyChallengeConfig.UnlockLevelDefault - 1,
            });

        var screen = Announcement(kit);
        var season = kit.Project.Resolve<DailyChallengeModel>().CurrentScrapbook!;
        Assert.Equal(DailyContent.SeasonContent.FirstSeasonId + 2, season.Id);
        var asset = kit.Project.Resolve<IDailyChallengeAssetProvider>().GetDailyChallengeAsset(season.AssetBundleId)!;
        var theme = season.AssetBundleId!["dc_".Length..];
        var images = screen.GameObject.GetComponentsInChildren<Image>(true);
        if (seasonHasTemplate)
        {
            Assert.Equal(theme + "_popup", screen.SeasonTemplate);
            Assert.Same(asset.DcPopupTheme, kit.SceneContainer!.Resolve<Harborlin.UI.INavigation>() is Harborlin.UI.NavigationScreen nav
                ? nav.ScreenPrefabProvider.GetPrefabFor<NewDailyChallengeMessageScreen>() : null);
            // The season's banner over the panel in its light colour; no page painted in the game's look.
            var banner = Assert.Single(images, i => i.GameObject.Name == "SeasonArt");
            Assert.Equal(480, banner.Sprite!.Texture.Width);
            Assert.Null(screen.ThemePage);
            Assert.DoesNotContain(images, i => i.GameObject.Name == "Page");
        }
        else
        {
            Assert.Null(asset.DcPopupTheme);
            Assert.Null(screen.SeasonTemplate);
            Assert.DoesNotContain(images, i => i.GameObject.Name == "SeasonArt");
            // The game's own announcement: its page in the season's main colour, the photo in its accent.
            Assert.Equal(asset.DcPopupThemeLook!.MainColor, screen.ThemePage!.Color);
            Assert.Equal(asset.DcPopupThemeLook.AccentColor, screen.ThemePhoto!.Color);
        }
        // Either way the text is the unlock's and the season's button leads to the daily challenge.
        Assert.Equal(DailyChallengePopups.UnlockedDescriptionKey, screen.descriptionLocalize!.Term);
        var button = screen.dailyChallengeButtonInstantiator!.Created!.GetComponentInChildren<Button>()!;
        kit.Host.Tap(button);
        kit.Host.RunUntil(() => kit.TopScreen is ScrapbookScreen, TimeSpan.FromSeconds(10), "the scrapbook after the announcement");
    }
}
