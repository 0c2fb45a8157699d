namespace Harborlin.Ads;

/// <summary>The outcome of a show call: whether the ad was handed over, and a task that completes when the ad flow has ended.</summary>
public readonly record struct AdShowResult(bool WasShown, Task<bool> Task);
