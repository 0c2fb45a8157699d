/*
 * Builds the cheat objects once from shared game services and exposes them read-only, so holders
 * of one instance see the same state, such as the win and lose button switch that EditorDebug
 * checks through FinishGameCheats.
 */
namespace Tiles;

/// <summary>The developers' cheats for the whole process, all made at once.</summary>
public sealed class Cheats
{
    public Cheats(IGameModel gameModel, Blocks blocks, TeleportingTilesMechanics teleporting, UsageDdaStrategy usageStrategy, DdaHelper ddaHelper,
        IDdaGameContext ddaContext)
    {
        GoalsCheats = new GoalsCheats(gameModel);
        FinishGameCheats = new FinishGameCheats(gameModel, blocks);
        TeleportingCheats = new TeleportingCheats(gameModel, teleporting);
        DdaCheats = new DdaCheats(usageStrategy, ddaHelper, gameModel, ddaContext);
    }

    public GoalsCheats GoalsCheats { get; }

    public FinishGameCheats FinishGameCheats { get; }

    public TeleportingCheats TeleportingCheats { get; }

    public DdaCheats DdaCheats { get; }
}
