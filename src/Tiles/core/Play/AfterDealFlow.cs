namespace Tiles;

/// <summary>Runs the tutorials that follow the deal, holding the settings button meanwhile.</summary>
public sealed class AfterDealFlow : IDisposable
{
    public const string BlockReason = "after_deal_flow";

    private readonly OrderedGameOverlayFlow[] steps;
    private readonly Blocks blocks;
    private readonly GameProcess gameProcess;
    private readonly ITileGamePresenter presenter;

    public AfterDealFlow(IEnumerable<OrderedGameOverlayFlow> steps, Blocks blocks, GameProcess gameProcess, ITileGamePresenter presenter)
    {
        this.steps = steps.OrderBy(s => s.Order).ToArray();
        this.blocks = blocks;
        this.gameProcess = gameProcess;
        this.presenter = presenter;
        gameProcess.GameGenerated += OnGameGenerated;
        presenter.PostDealAdFinished += OnPostDealAdFinished;
    }

    /// <summary>
    /// Ends with the scene. The gates outlive the scene, so a hold whose steps never ran (the post-deal ad never
    /// reported, a tutorial left waiting) is given back here rather than keeping the button blocked on the map.
    /// </summary>
    public void Dispose()
    {
        gameProcess.GameGenerated -= OnGameGenerated;
        presenter.PostDealAdFinished -= OnPostDealAdFinished;
        SettingsBlock()?.Unblock(BlockReason);
    }

    private CommonBlock? SettingsBlock() => blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.Settings);

    private void OnGameGenerated(IGame game) => SettingsBlock()?.Block(BlockReason);

    private void OnPostDealAdFinished() => GameProcess.Run(RunSteps, "the after-deal flow");

    /// <summary>Each step in order; a failing step ends the flow. The block is given back in every case.</summary>
    private async Task RunSteps()
    {
        try
        {
            foreach (var step in steps) await step.DisplayFlow();
        }
        finally
        {
            SettingsBlock()?.Unblock(BlockReason);
        }
    }
}
