namespace Tiles.CodeGen.Attributes;

/// <summary>
/// Base of the member rules. Every rule records the source line it was declared on, so members keep their declaration
/// order across fields and properties.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public abstract class ValidatableMemberAttribute : Attribute
{
    protected ValidatableMemberAttribute(int declarationLine) => DeclarationLine = declarationLine;

    public int DeclarationLine { get; }
}
