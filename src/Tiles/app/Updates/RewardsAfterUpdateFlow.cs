/*
 * Pushes the reward screen onto the navigation given through SetNavigation and completes when that
 * screen closes; without a navigation, nothing is shown and no flag is set.
 */
using Harborlin.Rewards;
using Harborlin.UI;

namespace Tiles;

/// <summary>After an update the player agreed to: the reward screen, whose claim gives the rewards.</summary>
public sealed class RewardsAfterUpdateFlow(AppUpdatesFlow updates)
{
    private INavigation? navigation;

    public void SetNavigation(INavigation? value) => navigation = value;

    public Task ShowRewardsAfterUpdateFlow() =>
        updates.PlayerAgreedToUpdate ? ShowRewardsAfterUpdateScreen(updates.Rewards ?? []) : Task.CompletedTask;

    public async Task ShowRewardsAfterUpdateScreen(List<Reward> rewards)
    {
        if (navigation is null) return;
        var intent = new GameUpdatedIntent { Rewards = rewards };
        // Set before the screen opens, so that if the run ends before the claim, the next
        // AppUpdatesFlow constructor finds the stored flag and gives the rewards itself.
        updates.RewardMustBeReceived = true;
        await navigation.Push<GameUpdatedScreen, GameUpdatedIntent>(intent, animated: true).CloseTask;
    }
}
