/*
 * Builds a gate for each declared NavigationButtonType value once, from the enum itself, plus a
 * separate gate over all buttons. Both lookups end in the same dictionary keyed by the number; a
 * number without a gate is logged and gives null.
 */
using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>One gate per navigation button type and one over all navigation buttons.</summary>
public sealed class NavigationButtonBlocks
{
    private readonly Dictionary<int, CommonBlock> blocks =
        Enum.GetValues<NavigationButtonType>().ToDictionary(t => (int)t, _ => new CommonBlock());

    public CommonBlock AllNavigationButtonsBlock { get; } = new();

    public CommonBlock? GetNavigationButtonBlock(NavigationButtonType buttonType) => GetNavigationButtonBlock((int)buttonType);

    public CommonBlock? GetNavigationButtonBlock(int buttonType)
    {
        if (blocks.TryGetValue(buttonType, out var block)) return block;
        Log.Error(string.Create(CultureInfo.InvariantCulture, $"There is no navigation block for button {buttonType}"));
        return null;
    }
}
