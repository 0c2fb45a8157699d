namespace Harborlin.LiveOps;

/// <summary>Marks a value the component sets itself: an inspector shows it without letting it be edited.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute;
