using System.Runtime.CompilerServices;

namespace Tiles.CodeGen.Attributes;

/// <summary>A validation method of a section: void M(Action&lt;string&gt; addErrorMessage, bool dryRun).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ValidationMethodAttribute : Attribute
{
    public ValidationMethodAttribute([CallerLineNumber] int declarationLine = 0) => DeclarationLine = declarationLine;

    public int DeclarationLine { get; }
}
