namespace Harborlin.LiveOps;

/// <summary>The error record of every call: a JSON object whose members are not read.</summary>
public sealed class ErrorResponse
{
}
