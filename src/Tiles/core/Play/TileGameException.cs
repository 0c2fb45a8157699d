namespace Tiles;

/// <summary>Wraps a failure of the game: same result code, data and trace; the message names the inner type.</summary>
public class TileGameException : Exception
{
    public TileGameException(Exception inner) : base(inner.GetType().Name + ": " + inner.Message, inner)
    {
        HResult = inner.HResult;
        Source = inner.Source;
        HelpLink = inner.HelpLink;
    }

    public override System.Collections.IDictionary Data => InnerException!.Data;

    public override string? StackTrace => InnerException!.StackTrace;
}
