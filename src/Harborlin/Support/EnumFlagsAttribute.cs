namespace Harborlin;

/// <summary>Marks an enum field to be edited as a set of flags; it has no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class EnumFlagsAttribute : Attribute
{
}
