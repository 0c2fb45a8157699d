namespace Harborlin.LiveOps;

/// <summary>The user's catalog and whether the last catalog call succeeded.</summary>
public readonly record struct ShopResult(Shop? Shop, bool RequestWasSuccessful);
