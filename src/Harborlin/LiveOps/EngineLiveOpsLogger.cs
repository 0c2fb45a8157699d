namespace Harborlin.LiveOps;

/// <summary>Writes the client's lines to the engine's log and its errors to the engine's error log.</summary>
public sealed class EngineLiveOpsLogger(bool logging) : BaseLiveOpsLogger(logging)
{
    protected override void LogInternal(string message) => Platform.Log.Info(message);

    protected override void LogErrorInternal(string message) => Platform.Log.Error(message);
}
