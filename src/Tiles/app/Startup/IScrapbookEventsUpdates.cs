namespace Tiles;

/// <summary>Raises <see cref="EventsUpdated"/> when the scrapbook events were updated (the daily challenge's event manager).</summary>
public interface IScrapbookEventsUpdates
{
    event Action? EventsUpdated;
}
