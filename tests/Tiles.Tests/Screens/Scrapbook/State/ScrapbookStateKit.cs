/*
 * Gives the scrapbook state tests a text notation, a temporary data folder and a view that records
 * what it is told. States turns strings such as CCP|LLL into stored segments, picture models and
 * season facts, and turns models back into strings to compare. StorageFolder directs the storage
 * to its own folder until it is disposed, so it must be created before a test saves or loads.
 * RecordingChangeView takes the screen's place: it hands out models from a delegate and writes the
 * calls it gets into Steps.
 */
using Harborlin;
using Platform.Storage;

namespace Tiles.Tests.Screens.Scrapbook.State;

/// <summary>
/// Segment states written one letter each, pictures apart by "|": L Locked, T LockedWithTimer, U Unlockable,
/// P Playable, C Completed, X Clear. A finished picture is marked "*" after its letters in <see cref="Format"/>.
/// </summary>
internal static class States
{
    /// <summary>
    /// A letter's position is the numeric value of its state, so P is 3 and C is 4, as in the saved
    /// file. If the order of the enum changes, this string must change with it.
    /// </summary>
    private const string Letters = "LTUPCX";

    /// <summary>
    /// An unknown letter raises no error here: IndexOf gives -1, which is cast to a state that does
    /// not exist, and Letter throws on it later.
    /// </summary>
    public static DailyChallengeSegmentState Of(char letter) => (DailyChallengeSegmentState)Letters.IndexOf(letter, StringComparison.Ordinal);

    public static char Letter(DailyChallengeSegmentState state) => Letters[(int)state];

    /// <summary>
    /// One flat list, as in the saved data: CP|L gives three segments. The elements are nullable
    /// because a stored list can contain null.
    /// </summary>
    public static List<DailyChallengeSegmentModel?> Segments(string text) =>
        text.Where(c => c != '|').Select(c => (DailyChallengeSegmentModel?)new DailyChallengeSegmentModel { State = Of(c) }).ToList();

    /// <summary>New picture models as the season gives them: finished when every segment is Completed.</summary>
    public static List<DailyChallengePictureModel> Models(string text, ScrapbookSeasonFacts? season = null) =>
        text.Split('|').Select((picture, p) =>
        {
            // A season must have at least as many pictures as the text, or the index throws.
            // Without a season no picture has rewards.
            var facts = season?.Pictures[p] ?? new ScrapbookPictureFacts(picture.Length, false, false);
            // Only C counts as won here: XXX gives an unfinished picture with a count of 0.
            var completed = picture.All(c => c == 'C');
            return new DailyChallengePictureModel
            {
                Segments = picture.Select(c => new DailyChallengeSegmentModel { State = Of(c) }).ToArray(),
                IsCompleted = completed,
                HasRewards = facts.HasRewards,
                ShouldShowCounter = facts.UsesSegmentRewards && !completed,
                CompletedSegments = picture.Count(c => c == 'C'),
            };
        }).ToList();

    /// <summary>
    /// The star comes from IsCompleted and not from the letters, which is how XXX and XXX* can be
    /// told apart.
    /// </summary>
    public static string Format(IEnumerable<DailyChallengePictureModel> models) =>
        string.Join("|", models.Select(m => new string(m.Segments.Select(s => Letter(s.State)).ToArray()) + (m.IsCompleted ? "*" : "")));

    /// <summary>Backpack, counter and count of each picture: "b" or "-", "n" or "-", then the count.</summary>
    public static string Extras(IEnumerable<DailyChallengePictureModel> models) =>
        string.Join("|", models.Select(m => (m.HasRewards ? "b" : "-") + (m.ShouldShowCounter ? "n" : "-") + m.CompletedSegments.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// Only the length of each part of the shape matters, its letters are ignored: LLL|LL is a
    /// season of 3 and 2 segments. Setting segmentRewards also turns on rewards, and both apply to
    /// all pictures alike.
    /// </summary>
    public static ScrapbookSeasonFacts Season(string shape, int current, DailyChallengeSegmentState state = DailyChallengeSegmentState.Playable,
        bool pending = false, bool isCurrent = true, bool rewards = false, bool segmentRewards = false, int id = 12, int lastFocused = 0) => new()
    {
        Id = id,
        Pictures = shape.Split('|').Select(p => new ScrapbookPictureFacts(p.Length, rewards || segmentRewards, segmentRewards)).ToList(),
        CurrentSegmentIndex = current,
        CurrentSegmentState = state,
        HasCurrentRewards = pending,
        IsCurrent = isCurrent,
        LastFocusedPictureIndex = lastFocused,
    };
}

/// <summary>A temporary data folder for the lifetime storage.</summary>
internal sealed class StorageFolder : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "scs-" + Guid.NewGuid().ToString("N"));

    public StorageFolder()
    {
        Directory.CreateDirectory(folder);
        DataFolder.Use(folder);
    }

    /// <summary>
    /// Null writes data without a segment list; tests use this to get a file whose text they then
    /// replace.
    /// </summary>
    public void Store(int id, string? segments)
    {
        var data = new ScrapbookScreenData { ScrapbookId = id, Segments = segments is null ? null : States.Segments(segments) };
        SimpleStorage.Instance.Save(ScrapbookScreenState.Key(id), data);
    }

    public string FileOf(int id) => Path.Combine(folder, SimpleStorage.FolderName, ScrapbookScreenState.Key(id) + ".json");

    public void Dispose()
    {
        // The storage leaves the folder before it is deleted. An IOException from the delete is
        // ignored, so a file still held open leaves the folder behind but does not fail the test.
        DataFolder.Use(null);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>The screen side of the change animations, writing down every step with the models it was given.</summary>
internal sealed class RecordingChangeView : IScrapbookChangeView
{
    /// <summary>
    /// Asked again at each GetPictureModels call. A delegate that calls States.Models builds new
    /// objects each time, so changes to models handed out earlier do not carry over.
    /// </summary>
    private readonly Func<List<DailyChallengePictureModel>> fresh;

    public RecordingChangeView(Func<List<DailyChallengePictureModel>> fresh) => this.fresh = fresh;

    public List<string> Steps { get; } = new();

    /// <summary>
    /// Until a test sets the result, the sequence stays at WaitForTransitionEnd.
    /// </summary>
    public TaskCompletionSource Transition { get; } = new();

    /// <summary>Models of the last SetItems or RefreshItems, as given (the same objects).</summary>
    public IReadOnlyList<DailyChallengePictureModel>? Shown { get; private set; }

    public void SetItems(IReadOnlyList<DailyChallengePictureModel> models)
    {
        Shown = models;
        // The text is made now, so the step keeps the states as they were at this call, while
        // Shown follows later changes to the same objects.
        Steps.Add("set " + States.Format(models) + " " + States.Extras(models));
    }

    public void RefreshItems(IReadOnlyList<DailyChallengePictureModel> models)
    {
        Shown = models;
        Steps.Add("refresh " + States.Format(models));
    }

    public void SetModel(int index, DailyChallengePictureModel model) =>
        Steps.Add($"model {index} {States.Format([model])} {States.Extras([model])}{(model.ShouldGlare ? " glare" : "")}");

    public void UpdateCurrentSegmentStateAndPlayChallengeButton(IReadOnlyList<DailyChallengePictureModel> models) => Steps.Add("button " + States.Format(models));

    public void FocusPicture(int index, bool animated) => Steps.Add($"focus {index} {(animated ? "animated" : "at once")}");

    public void SubscribeSegments() => Steps.Add("subscribe");

    public void StopPicturesShining() => Steps.Add("stop shining");

    public Task WaitForTransitionEnd()
    {
        Steps.Add("transition");
        return Transition.Task;
    }

    public Task WaitForSegmentCompleted(int picture, int segment) => Record($"completed {picture}.{segment}");

    public Task WaitForSegmentClear(int picture, int segment) => Record($"clear {picture}.{segment}");

    public Task TriggerBackpackCounterHop(int picture) => Record($"hop {picture}");

    public Task TriggerBackpackCompletedAnimation(int picture) => Record($"backpack done {picture}");

    public Task WaitForGlareEnd(int picture) => Record($"glare end {picture}");

    public List<DailyChallengePictureModel> GetPictureModels() => fresh();

    public void SetPictureModelsSprites(IReadOnlyList<DailyChallengePictureModel> models) => Steps.Add("sprites");

    /// <summary>
    /// Notes the step when the wait begins and returns a finished task, so awaiting it does not
    /// suspend the sequence.
    /// </summary>
    private Task Record(string step)
    {
        Steps.Add(step);
        return Task.CompletedTask;
    }
}
