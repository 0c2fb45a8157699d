namespace Tiles;

/// <summary>
/// One option of the command line: its name, the name of the value it takes (null for a switch), its help text and
/// the check of its value (null when the value is fine, else the one line that says what is wrong).
/// </summary>
internal sealed record CommandLineOption(string Name, string? Value, string Help, Func<string, CommandLineContext, string?>? Check = null);
