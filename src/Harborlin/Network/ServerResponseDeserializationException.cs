namespace Harborlin.Network;

/// <summary>An answer body the client could not parse, with the endpoint it came from.</summary>
public sealed class ServerResponseDeserializationException : Exception
{
    private readonly string message;
    private readonly string stackTrace;

    public ServerResponseDeserializationException(string endpoint, Exception inner) : base(inner.Message, inner)
    {
        message = inner.Message;
        stackTrace = endpoint + "\n" + inner.GetType().Name + "\n" + inner.StackTrace;
    }

    public override string Message => message;

    public override string StackTrace => stackTrace;
}
