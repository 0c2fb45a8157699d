namespace Harborlin.LiveOps;

/// <summary>The base address of the live-operations server in one environment.</summary>
public sealed class LiveOpsEnvironmentSettings
{
    public string? ServerUrl;
}
