/*
 * Runs the rewards screen over a game and away from one, and checks the geometry of the backpack's
 * flight. SlotsGameScreen stands in for the game screen and offers target buttons through
 * IPowerUpSlots; with it on the stack, closing the rewards screen sends the icons to those
 * buttons, and without it the screen just closes. In the first test Rewards drives the flow:
 * rewards are enqueued, given, shown and, after the close, added to the inventory. The remaining
 * tests push the screen directly or call its path and start-point calculations.
 */
using System.Numerics;
using Harborlin.Rewards;
using Harborlin.UI;
using Platform.Scene;
using Platform.UI;
using Tiles.Tests.Progression;
using Xunit;

namespace Tiles.Tests.Screens;

/// <summary>A game screen whose three power-up buttons are plain rectangles along the bottom edge.</summary>
public sealed class SlotsGameScreen : GameScreen, IPowerUpSlots
{
    /// <summary>
    /// Hides the inherited Template, so that pushing this type builds the slots. They are centred
    /// at x = -340, 0 and 340 and are 300 wide, which leaves gaps of 40.
    /// </summary>
    public static new readonly Template<SlotsGameScreen> Template = new("SlotsGameScreen", parent =>
    {
        var root = UiScreenTemplates.ScreenRoot("SlotsGameScreen", parent);
        var screen = root.AddComponent<SlotsGameScreen>();
        for (var i = 0; i < 3; i++)
            screen.slots.Add(Ui.Node("Slot" + i, root.Transform).Place(new Vector2(0.5f, 0f), new Vector2((i - 1) * 340f, 260f), new Vector2(300f, 126f)));
        return root;
    });

    private readonly List<RectTransform> slots = new();

    /// <summary>
    /// The type is used as an index in the order the slots were added; one outside the list gives
    /// null, meaning no button to fly to.
    /// </summary>
    public Transform? GetPowerupTransform(int powerUpType) => powerUpType >= 0 && powerUpType < slots.Count ? slots[powerUpType] : null;
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Global")]
public class RewardsScreenTests
{
    [Fact]
    public void Over_a_game_the_icons_fly_into_their_buttons_showing_the_new_totals_and_the_inventory_rises_once_after_the_close()
    {
        using var kit = new ResultKit(templates: [SlotsGameScreen.Template]);
        kit.Navigation.Push<SlotsGameScreen, GameScreenIntent>(new GameScreenIntent(), animated: false);
        var rewards = new Rewards(kit.Inventory, kit.Records, kit.Chapters, new RewardsScreenOpener(), kit.Rewards.Model);
        rewards.Initialize();
        rewards.SetNavigation(kit.Navigation);
        rewards.RegisterRewardsAnimationParamsProvider(new FixedParams());
        kit.Inventory.Add(InventoryItemIds.PowerUpUndo, 2);
        kit.Chapters.LevelRewards[5] = [new Reward { RewardType = "power_up_undo", Quantity = 3 }];
        rewards.EnqueueRewards(5, GameTypeFlow.SagaSequential);
        var changes = new List<int>();
        // Listening starts after the first two undos were added, so the list records just what the
        // reward does.
        kit.Inventory.ListenOnItemCountChanged(InventoryItemIds.PowerUpUndo, changes.Add);

        // Not awaited here: the task spans the showing and the closing of the screen, and
        // completes only while the host goes on running frames.
        var giving = rewards.GiveRewards(5, true, "Game_Screen");
        kit.Host.Frames(3);
        var screen = Assert.IsType<RewardsScreen>(kit.Navigation.Stack[^1]);
        var views = screen.RewardContainerView!.RewardViews;
        Assert.Equal([PowerUpConstants.Undo], views.Select(v => v.PowerUpType));
        Assert.Equal("×3", views[0].TextCount!.Text);
        Assert.False(screen.Transform.Find("Panel/Rewards/Reward_" + PowerUpConstants.Shuffle)!.GameObject.ActiveSelf);
        kit.Host.Frames(90);

        screen.Close();
        var slot = ((SlotsGameScreen)kit.Navigation.Stack[0]).GetPowerupTransform(0)!;
        kit.Host.RunUntil(() => views[0].ShownBadgeValue is not null, TimeSpan.FromSeconds(5), "the undo icon reaches its button");
        // The badge runs ahead of the inventory: it already shows 2 + 3 = 5 while the stored count
        // is still 2 and no listener has been told.
        Assert.Equal(5, views[0].ShownBadgeValue);
        Assert.Equal(2, kit.Inventory.GetItemCount(InventoryItemIds.PowerUpUndo));
        Assert.Empty(changes);
        Assert.True(Vector3.Distance(views[0].Transform.Position, slot.Position) < 1f, $"at {views[0].Transform.Position}, the button at {slot.Position}");

        kit.Host.RunUntilComplete(giving, TimeSpan.FromSeconds(5));
        kit.Host.Frames(60);
        // One change straight to 5, not one step per item.
        Assert.Equal([5], changes);
        Assert.Empty(rewards.Model.PendingRewards);
        Assert.IsType<SlotsGameScreen>(Assert.Single(kit.Navigation.Stack));

        // Giving again finds nothing left: the reward is counted once.
        kit.Host.RunUntilComplete(rewards.GiveRewards(5, true, "Game_Screen"), TimeSpan.FromSeconds(2));
        Assert.Equal([5], changes);
        Assert.Empty(kit.Host.Log.Errors);
    }

    [Fact]
    public void Away_from_a_game_the_screen_closes_at_once_and_a_chapter_end_hides_the_backpack_first()
    {
        using var kit = new ResultKit();
        // Pushed without Rewards and with no game screen below, so there are no buttons to reach,
        // and the badge stays null through the closing animation.
        var screen = kit.Navigation.Push<RewardsScreen, RewardsScreenIntent>(new RewardsScreenIntent
        {
            RewardResultData = new RewardResultData { Items = [new ItemData { Id = InventoryItemIds.PowerUpShuffle, Count = 1 }] },
            AnimationParams = new RewardScreenAnimationParams { ShouldShowChapterCompleteFlow = true },
        });
        kit.Host.Frames(60);
        screen.Close();
        kit.Host.RunUntilComplete(screen.CloseAnimationTask, TimeSpan.FromSeconds(3));
        Assert.Null(screen.RewardContainerView!.RewardViews[0].ShownBadgeValue);
        kit.Host.RunUntilComplete(screen.CloseTask, TimeSpan.FromSeconds(3));
        Assert.Empty(kit.Navigation.Stack);
    }

    /// <summary>
    /// The horizontal part takes the sign of dx, with 0 counted as positive, and grows from 36 on a
    /// flat path to 360. The vertical part points against the rise. The rows fit a quarter of the
    /// height scaled by |dx| over half the width, but at least 96: 480 × 300 / 540 = 266.67, while
    /// dx = 100 would give 88.9 and is raised to 96.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, 1080f, 1920f, 36f, -266.67f)]
    [InlineData(-300f, 0f, 1080f, 1920f, -36f, -266.67f)]
    [InlineData(0f, 0f, 1080f, 1920f, 36f, -96f)]
    [InlineData(540f, 640f, 1080f, 1920f, 360f, -480f)]
    [InlineData(100f, -1920f, 1080f, 1920f, 360f, 96f)]
    public void The_backpack_path_bows_by_the_screen_and_the_rise(float dx, float dy, float w, float h, float hx, float hy)
    {
        var handle = RewardsScreen.Handle(new Vector2(dx, dy), w, h);
        Assert.Equal(hx, handle.X, 2);
        Assert.Equal(hy, handle.Y, 2);
    }

    [Fact]
    public void The_game_screen_chest_starts_left_of_the_screen_at_an_eighth_of_its_height()
    {
        using var kit = new ResultKit();
        var camera = new GameObject("Camera").AddComponent<Platform.Rendering.Camera>();
        var p = new GameRewardsAnimationParamsProvider(camera).GetRewardScreenAnimationParams(7);
        // Works out to (-180, 120), the same point that FixedParams hands out.
        Assert.Equal(new Vector2(-540f / 3f, 960f * 0.125f), p.BackpackStartScreenPosition);
        Assert.Same(camera, p.ReferenceCamera);
    }

    /// <summary>
    /// Answers every level with one point and no camera, so the first test does not depend on a
    /// camera in the scene.
    /// </summary>
    private sealed class FixedParams : IRewardsAnimationParamsProvider
    {
        public RewardScreenAnimationParams GetRewardScreenAnimationParams(int level) => new() { BackpackStartScreenPosition = new Vector2(-180f, 120f) };
    }
}
