namespace Platform.Scene;

/// <summary>
/// A component whose object's place decides what the pointer hits (graphics, colliders, cameras, masks): moving the
/// object or one of its ancestors counts as a hit change; moving objects without one under them does not.
/// </summary>
internal interface IDecidesHits
{
}
