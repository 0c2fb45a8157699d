using System.Runtime.CompilerServices;

namespace Tiles.CodeGen.Attributes;

/// <summary>
/// A reference member must be present. The replacement is the value of the member named by defaultVariableName, or
/// without it a new object of the member's type.
/// </summary>
public sealed class ValidatableNotNullAttribute : ValidatableMemberAttribute
{
    public ValidatableNotNullAttribute(string? defaultVariableName = null, [CallerLineNumber] int declarationLine = 0) : base(declarationLine) =>
        DefaultVariableName = defaultVariableName;

    public string? DefaultVariableName { get; }
}
