namespace Harborlin.Ads.Simulated;

/// <summary>What the simulated network answers to one load: an ad (with its figures) or an error code, after a delay.</summary>
public sealed record SimulatedLoad(bool Fills, int ErrorCode = 0, string? Network = null, string? CreativeId = null, double? Revenue = null, float? DelaySeconds = null)
{
    public static SimulatedLoad Fill(string? network = null, double? revenue = null, string? creativeId = null, float? delaySeconds = null) =>
        new(true, 0, network, creativeId, revenue, delaySeconds);

    public static SimulatedLoad NoFill(float? delaySeconds = null) => new(false, SimulatedErrorCodes.NoFill, DelaySeconds: delaySeconds);

    public static SimulatedLoad Error(int code = SimulatedErrorCodes.NetworkError, float? delaySeconds = null) => new(false, code, DelaySeconds: delaySeconds);
}
