/*
 * Pairs a colour with the offset ColorRamp sorts and blends by.
 */
using Platform;

namespace Tiles.ProgressionMap;

public readonly record struct ColorStop(Color Color, float Offset);
