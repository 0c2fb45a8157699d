using Platform;

namespace Harborlin.LiveOps;

/// <summary>The builder in use: the game sets its own; the SDK's plain one otherwise.</summary>
public static class LiveOpsPopupBuilders
{
    private static ILiveOpsPopupBuilder current = new PlainLiveOpsPopupBuilder();

    static LiveOpsPopupBuilders() => StaticState.Register(() => current = new PlainLiveOpsPopupBuilder());

    public static ILiveOpsPopupBuilder Current
    {
        get => current;
        set => current = value ?? new PlainLiveOpsPopupBuilder();
    }
}
