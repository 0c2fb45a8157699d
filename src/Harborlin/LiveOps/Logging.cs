namespace Harborlin.LiveOps;

/// <summary>The live-operations client's log: ordinary lines only while enabled, errors always.</summary>
public interface ILiveOpsLogger
{
    bool Enabled { get; set; }

    void Log(string message);

    void LogError(string message);
}

/// <summary>A logger over an on/off flag: <see cref="Log"/> passes lines on only while it is on.</summary>
public abstract class BaseLiveOpsLogger(bool logging) : ILiveOpsLogger
{
    public bool Enabled { get; set; } = logging;

    public void Log(string message)
    {
        if (Enabled) LogInternal(message);
    }

    public void LogError(string message) => LogErrorInternal(message);

    protected abstract void LogInternal(string message);

    protected abstract void LogErrorInternal(string message);
}

/// <summary>Writes the client's lines to the engine's log and its errors to the engine's error log.</summary>
public sealed class EngineLiveOpsLogger(bool logging) : BaseLiveOpsLogger(logging)
{
    protected override void LogInternal(string message) => Platform.Log.Info(message);

    protected override void LogErrorInternal(string message) => Platform.Log.Error(message);
}
