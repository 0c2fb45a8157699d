using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The icons of a reward: one view per power-up, shown in list order, hidden together, flown into the buttons.</summary>
public sealed class PowerUpRewardContainerView : Component
{
    private readonly List<PowerUpRewardView> rewardViews = new();

    public float TopSlotAnimationInterval { get; set; } = 0.12f;

    public float BottomSlotAnimationInterval { get; set; } = 0.06f;

    public IReadOnlyList<PowerUpRewardView> RewardViews => rewardViews;

    protected override void Awake()
    {
        rewardViews.Clear();
        foreach (var child in Transform.Children)
        {
            if (child.GetComponent<PowerUpRewardView>() is { } view) rewardViews.Add(view);
        }
    }

    /// <summary>Keeps the views of the power-ups the result gives (the count of the last item of each), hiding the rest.</summary>
    public void SetReward(RewardResultData? result)
    {
        for (var i = rewardViews.Count - 1; i >= 0; i--)
        {
            var view = rewardViews[i];
            var id = InventoryHelper.PowerUpToInventoryId(view.PowerUpType);
            var count = result?.Items.LastOrDefault(item => item.Id == id)?.Count ?? 0;
            if (count <= 0)
            {
                view.GameObject.SetActive(false);
                rewardViews.RemoveAt(i);
                continue;
            }

            view.SetCount(count);
            // They come out of the backpack once it has landed.
            view.HideSelfInstantly();
        }

        // The icons left stand side by side around the middle.
        for (var i = 0; i < rewardViews.Count; i++)
        {
            if (rewardViews[i].Transform is RectTransform rect)
                rect.AnchoredPosition = new Vector2((i - (rewardViews.Count - 1) / 2f) * Spacing, rect.AnchoredPosition.Y);
        }
    }

    /// <summary>The distance between two icons of the row.</summary>
    public float Spacing { get; set; } = 310f;

    public void PlayShowAnimation()
    {
        for (var i = 0; i < rewardViews.Count; i++) rewardViews[i].MoveToTopSlot(i, i * TopSlotAnimationInterval);
    }

    public void PlayGameUpdateRewardAnimation() => PlayShowAnimation();

    /// <summary>Fades the icons out; later animations and moves do nothing.</summary>
    public void PlayHideAnimation()
    {
        for (var i = 0; i < rewardViews.Count; i++) rewardViews[i].FadeOut(i * BottomSlotAnimationInterval);
        rewardViews.Clear();
    }

    /// <summary>
    /// Flies each icon into the button of its power-up, whose badge then shows the inventory's count plus the reward
    /// (the inventory itself is credited after the screen has closed); ends when every icon has landed.
    /// </summary>
    public Task MovePowerupsToSlots(IPowerUpSlots slots, Inventory? inventory, RewardResultData? result, bool waitForBadgeAnimation)
    {
        var moves = new List<Task>();
        foreach (var view in rewardViews)
        {
            var id = InventoryHelper.PowerUpToInventoryId(view.PowerUpType);
            var item = result?.Items.FirstOrDefault(i => i.Id == id);
            if (item is null || id is null) continue;
            if (slots.GetPowerupTransform((int)PowerUpConstants.GetEnumValue(view.PowerUpType)) is not { } target) continue;
            var local = Transform.InverseTransformPoint(target.Position);
            var final = (int)Math.Min((long)(inventory?.GetItemCount(id) ?? 0) + item.Count, int.MaxValue);
            moves.Add(view.MoveToPowerupSlot(new Vector3(local.X, local.Y, 0f), final, waitForBadgeAnimation));
        }

        return Task.WhenAll(moves);
    }
}
