using System.Globalization;
using System.Runtime.CompilerServices;

namespace Tiles.CodeGen.Attributes;

/// <summary>
/// A string member must not be missing, empty or white space. With <see cref="IsVariable"/> the default names a
/// member giving the replacement; otherwise it is the replacement text.
/// </summary>
public sealed class IsNullOrWhiteSpaceAttribute : ValidatableMemberAttribute
{
    public const string WrapperToString = "\"{0}\"";

    private string? defaultValue;

    public IsNullOrWhiteSpaceAttribute([CallerLineNumber] int declarationLine = 0) : base(declarationLine)
    {
    }

    /// <summary>The replacement text wrapped in double quotes, or the member name when <see cref="IsVariable"/> is set.</summary>
    public string? DefaultValue
    {
        get => IsVariable || defaultValue is null ? defaultValue : string.Format(CultureInfo.InvariantCulture, WrapperToString, defaultValue);
        set => defaultValue = value;
    }

    public string? OriginalDefaultValue => defaultValue;

    public bool IsVariable { get; set; }
}
