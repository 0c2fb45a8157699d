/*
 * Names the four flows; GameTypeFlowHelperProvider looks helpers up by these strings with ordinal,
 * case-sensitive comparison.
 */
namespace Tiles;

/// <summary>The game flows.</summary>
public static class GameTypeFlow
{
    public const string SagaSequential = "SagaSequential";
    public const string SagaRandom = "SagaRandom";
    public const string DcCurrentScrapbook = "DcCurrentScrapbook";
    public const string DcPastScrapbook = "DcPastScrapbook";
}
