namespace Tiles;

/// <summary>The flow helpers by flow name.</summary>
public sealed class GameTypeFlowHelperProvider
{
    private readonly Dictionary<string, GameTypeFlowHelper> helpers = new(StringComparer.Ordinal);

    public GameTypeFlowHelperProvider(IEnumerable<GameTypeFlowHelper> helpers)
    {
        foreach (var helper in helpers) this.helpers[helper.GameTypeFlow] = helper;
    }

    /// <summary>The helper of a flow; a flow without one is a lookup failure.</summary>
    public GameTypeFlowHelper Get(string gameTypeFlow) =>
        helpers.TryGetValue(gameTypeFlow, out var helper) ? helper : throw new KeyNotFoundException("There is no game type flow helper for " + gameTypeFlow);
}
