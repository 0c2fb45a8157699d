namespace Harborlin.Analytics;

/// <summary>A batch the game server did not take (no answer, or not a 200).</summary>
public sealed class EventsDeliveryException(string message) : Exception(message);
