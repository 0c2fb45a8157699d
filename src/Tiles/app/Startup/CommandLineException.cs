namespace Tiles;

/// <summary>A command line that cannot be run: the one line that says why (the usage follows it on the console).</summary>
internal sealed class CommandLineException(string message) : ArgumentException(message);
