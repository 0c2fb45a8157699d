namespace Harborlin.LiveOps;

/// <summary>The live-operations client's log: ordinary lines only while enabled, errors always.</summary>
public interface ILiveOpsLogger
{
    bool Enabled { get; set; }

    void Log(string message);

    void LogError(string message);
}
