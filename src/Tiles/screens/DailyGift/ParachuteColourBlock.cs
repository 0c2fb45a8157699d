using Platform;

namespace Tiles;

/// <summary>The two colours of a parachute's stripes.</summary>
public readonly record struct ParachuteColourBlock(Color Stripe1, Color Stripe2);
