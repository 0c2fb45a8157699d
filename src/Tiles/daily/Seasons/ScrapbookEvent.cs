using Harborlin.ProgressionEvents;

namespace Tiles;

/// <summary>One scrapbook season: a timed event whose levels are pictures cut into segments.</summary>
public sealed class ScrapbookEvent : ProgressionEvent<ScrapbookEventConfig, ScrapbookEventLevelConfig>
{
    /// <summary>
    /// Gives the event a fresh state made from <paramref name="model"/> and the model itself, without storage (for a
    /// season built into a tool or preview rather than downloaded).
    /// </summary>
    public void SetDataAndState(ProgressionEventModel<ScrapbookEventConfig, ScrapbookEventLevelConfig> model)
    {
        var state = new ProgressionEventState();
        ScrapbookEventManager.UpdateState(state, model);
        Init(state, _ => { });
        SetData(model);
    }
}
