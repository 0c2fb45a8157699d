namespace Tiles.CodeGen.Attributes;

/// <summary>Marks a section whose members carry rules; its <c>Validate(dryRun)</c> applies them.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class ValidatableContractAttribute : Attribute
{
}
