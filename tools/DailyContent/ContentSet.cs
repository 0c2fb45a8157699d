/*
 * Builds the daily content in memory as bytes keyed by repository-relative path, which
 * ContentWriter.Write later puts on disk. Generate fills one instance step by step: terms and
 * themes first, then the events file, the bundles and the list of built-in ones, then the peer
 * folder, the contact sheet and the report. Later steps read what earlier ones stored:
 * PeerContent.Add needs Themes and the category set's entry in Files, and the report needs the
 * sizes of the other files. Texts can be called alone when just the English texts are wanted.
 */
using System.Globalization;
using System.Text;
using Harborlin;
using Harborlin.AssetBundles;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Assets;
using Platform.Rendering;
using Tiles;

namespace DailyContent;

/// <summary>
/// Everything the tool writes, by path relative to the repository: the built-in events file, the season and icon
/// bundles and their list, the category set with its looks, the peer's content folder, the contact sheet and the
/// report; and the English texts of every key the content names.
/// </summary>
public sealed class ContentSet
{
    public const string ResourcesDir = "src/Tiles/Resources";
    public const string EventsFile = ResourcesDir + "/DailyChallenge/scrapbook_seasons.json";
    /// <summary>
    /// Relative to ResourcesDir, because the same value forms both the path on disk and the
    /// resource URL, which must not contain the source folder.
    /// </summary>
    public const string BundlesDir = "DailyChallenge/Bundles";
    public const string BuiltInBundlesFile = ResourcesDir + "/BuiltInAssetBundles.json";
    public const string CategorySetName = "Journal/category_set";
    public const string CategoryBundlesDir = "Journal/Bundles";
    public const string PeerDir = "tools/DailyContent/peer-content";
    public const string ContactSheet = "docs/screenshots/daily-contact-sheet.png";
    public const string Report = "tools/DailyContent/report.md";

    /// <summary>The demo live-operations peer's address; the peer-only files are served below "/files/".</summary>
    public const string PeerBase = "http://127.0.0.1:5090";

    /// <summary>
    /// Ordinal order keeps the report's table and the peer's bundle list in the same sequence
    /// whatever the machine's culture. Storing a path again replaces its bytes.
    /// </summary>
    public SortedDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    public SortedDictionary<string, string> Terms { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Must be filled before PeerContent.Add runs, which picks themes by index modulo their count
    /// and so needs at least one.
    /// </summary>
    public List<ThemeContent> Themes { get; private set; } = new();

    /// <summary>
    /// The dir is relative to the resources root, so BundlesDir and id "x" give the scheme followed
    /// by "DailyChallenge/Bundles/x.bundle".
    /// </summary>
    public static string BuiltInBundleUrl(string dir, string id) => FileDownloader.ResourcesScheme + dir + "/" + id + ".bundle";

    /// <summary>
    /// Stores text as UTF-8 without a byte order mark and with bare line feeds, so the bytes do not
    /// depend on the platform's line endings.
    /// </summary>
    private void Text(string path, string text) => Files[path] = Encoding.UTF8.GetBytes(text.Replace("\r\n", "\n", StringComparison.Ordinal));

    /// <summary>The English texts of every key the content and the remote defaults name (no generation needed).</summary>
    public static SortedDictionary<string, string> Texts()
    {
        var terms = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var theme in SeasonThemes.All)
        {
            terms[theme.TitleKey] = theme.Name;
            terms[theme.SubtitleKey] = theme.Subtitle;
            terms[theme.MessageKey] = "A new scrapbook is here: " + theme.Name + "! Play a puzzle a day to fill its pictures.";
        }
        // A category without a title key has no entry of its own in the term table and is passed
        // over.
        foreach (var category in Categories.Looks)
            if (category.TitleKey is { } key) terms[key] = category.Title;
        terms["DC_SEASON_SPECIAL_TITLE"] = "Sweet Week";
        terms["DC_SEASON_SPECIAL_SUBTITLE"] = "Ten days of extra treats";
        // The braces are literal here: the placeholder has to survive into the term table to be
        // filled in when the text is shown.
        terms["DC_SEASON_AWARDS_DATE"] = "Ends in {0}";
        // Reminders named by the remote defaults, and the texts the game falls back to when a season or a reminder names none.
        terms["DC_REMINDER_NEW_TITLE"] = "A new daily puzzle!";
        terms["DC_REMINDER_NEW_SUBTITLE"] = "Daily challenge";
        terms["DC_REMINDER_NEW_BODY"] = "Today's scrapbook piece is ready for you.";
        terms["DC_REMINDER_CURRENT_TITLE"] = "Your puzzle is waiting";
        terms["DC_REMINDER_CURRENT_SUBTITLE"] = "Daily challenge";
        terms["DC_REMINDER_CURRENT_BODY"] = "Finish today's piece before midnight.";
        terms["MG_SCB_FEB_1_MESSAGE"] = "A new scrapbook season has begun! Play a puzzle a day to fill its pictures.";
        return terms;
    }

    /// <summary>
    /// Runs the steps in dependency order and writes nothing to disk; the caller gets the finished
    /// set.
    /// </summary>
    public static ContentSet Generate()
    {
        var set = new ContentSet();
        foreach (var (key, text) in Texts()) set.Terms[key] = text;
        set.Themes = SeasonContent.GenerateThemes();
        // Bundle id to resource URL, for bundles placed under the resources folder only. Peer-only
        // bundles stay out of it.
        var builtIn = new SortedDictionary<string, string>(StringComparer.Ordinal);

        // Seasons and their bundles.
        set.Text(EventsFile, SeasonContent.EventsText(SeasonContent.BuiltInEvents(set.Themes)));
        var sheetPictures = new List<Texture>();
        var sheetIcons = new List<Sprite[]>();
        foreach (var theme in set.Themes)
        {
            // The list is needed: a lazy query would paint the pictures again at each enumeration,
            // and they are used for both the contact sheet and the bundle. Its order matches the
            // asset keys passed beside it.
            var pictures = theme.Pictures.Select(p => Painter.Picture(theme.Theme, p.AssetKey)).ToList();
            sheetPictures.AddRange(pictures);
            var main = SeasonBundles.MainBundle(theme.Theme, theme.Pictures.Select(p => p.AssetKey).ToList(), pictures);
            set.Files[ResourcesDir + "/" + BundlesDir + "/" + theme.Theme.MainBundle + ".bundle"] = main;
            builtIn[theme.Theme.MainBundle] = BuiltInBundleUrl(BundlesDir, theme.Theme.MainBundle);
            var (icons, sprites) = SeasonBundles.Icons(theme.Theme, theme.Index);
            sheetIcons.Add(sprites);
            set.Files[ResourcesDir + "/" + BundlesDir + "/" + theme.Theme.IconsBundle + ".bundle"] = icons;
            builtIn[theme.Theme.IconsBundle] = BuiltInBundleUrl(BundlesDir, theme.Theme.IconsBundle);
        }

        // The category set over the chapter themes and the looks of its categories.
        set.Text(ResourcesDir + "/" + CategorySetName + ".json", JSON.Serialize(Categories.Set(), pretty: true) + "\n");
        foreach (var category in Categories.Looks)
        {
            var bundle = Categories.Bundle(category);
            // A peer-only look goes to the peer folder with its manifest and is not entered in the
            // built-in list.
            if (category.PeerOnly)
            {
                set.AddPeerBundle(category.BundleId, bundle);
            }
            else
            {
                set.Files[ResourcesDir + "/" + CategoryBundlesDir + "/" + category.BundleId + ".bundle"] = bundle;
                builtIn[category.BundleId] = BuiltInBundleUrl(CategoryBundlesDir, category.BundleId);
            }
        }

        // Gives one object per bundle, in the form {"id": {"url": "..."}}, ordered by id.
        var list = new JObject();
        foreach (var (id, url) in builtIn) list[id] = new JObject { ["url"] = url };
        set.Text(BuiltInBundlesFile, list.ToString(Newtonsoft.Json.Formatting.Indented) + "\n");


        // Has to follow the category set, whose bytes it copies out of Files by key, and to
        // precede the report, so that the peer's files are counted there.
        PeerContent.Add(set);
        set.Files[ContactSheet] = Sheet.Paint(sheetPictures, sheetIcons).ToPng();
        set.Text(Report, ReportText(set));
        return set;
    }

    /// <summary>A bundle the game downloads from the peer: the bytes and the manifest text beside them below "files/bundles".</summary>
    public void AddPeerBundle(string id, byte[] bundle)
    {
        // The manifest is derived from these very bytes, so bundle and manifest are stored
        // together; replacing one alone would leave them out of step.
        Files[PeerDir + "/files/bundles/" + id + ".bundle"] = bundle;
        Files[PeerDir + "/files/bundles/" + id + ".bundle" + AssetBundleManifestManager.ManifestSuffix] = Encoding.UTF8.GetBytes(AssetBundleBuilder.ManifestFor(bundle));
    }

    /// <summary>
    /// Mirrors the path in AddPeerBundle with PeerBase in place of PeerDir; change the two
    /// together.
    /// </summary>
    public static string PeerBundleUrl(string id) => PeerBase + "/files/bundles/" + id + ".bundle";

    private static string ReportText(ContentSet set)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# Daily content\n\nGenerated by `dotnet run --project tools/DailyContent` (seed {SeasonContent.Seed}). Win rate: the share of {SeasonContent.SolverSeeds} deals the greedy solver wins without power-ups (goals levels played to an empty board).\n\n");
        // SeasonStart counts from zero, so passing the number of seasons gives the moment after
        // the last one. One second less falls on its final day: a next start of 1 March at
        // midnight would print the last day of February.
        sb.Append(CultureInfo.InvariantCulture, $"{SeasonContent.RegularSeasons} seasons of {SeasonContent.SeasonDays} days from {SeasonContent.ReleaseMonth:yyyy-MM-dd} to {SeasonContent.SeasonStart(SeasonContent.RegularSeasons).AddSeconds(-1):yyyy-MM-dd}, the themes in rotation; special season {SeasonContent.SpecialSeasonId} (priority 5) {SeasonContent.SpecialStart:yyyy-MM-dd} for {SeasonContent.SpecialDays} days.\n\n");
        sb.Append("| theme | picture | segments | types | rewards | win rates |\n|---|---|---|---|---|---|\n");
        foreach (var theme in set.Themes)
        {
            foreach (var picture in theme.Pictures)
            {
                sb.Append(CultureInfo.InvariantCulture,
                    $"| {theme.Theme.Key} | {picture.AssetKey} | {picture.Segments.Count} | {string.Join(", ", picture.Segments.Select(s => s.Type))} | {(picture.PictureRewards is null ? "each segment" : "picture chest")} | {string.Join(" ", picture.WinRates.Select(r => r.ToString("P0", CultureInfo.InvariantCulture)))} |\n");
            }
        }
        sb.Append("\n| file | bytes |\n|---|---|\n");
        // The report cannot list its own size, since its text is not finished yet; the filter also
        // holds if the set already contains one.
        foreach (var (path, bytes) in set.Files.Where(f => f.Key != Report))
            sb.Append(CultureInfo.InvariantCulture, $"| {path} | {bytes.Length} |\n");
        // Summing as long avoids the overflow exception an int sum throws past about 2 GB.
        sb.Append(CultureInfo.InvariantCulture, $"\nTotal {set.Files.Where(f => f.Key != Report).Sum(f => (long)f.Value.Length)} bytes.\n");
        return sb.ToString();
    }
}
