namespace Harborlin;

/// <summary>Looks at one record's bytes (valid during the call only); false stops the reading.</summary>
internal delegate bool RecordVisitor<in TState>(TState state, ReadOnlySpan<byte> record);
