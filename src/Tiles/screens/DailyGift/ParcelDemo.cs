using Platform;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// A developer preview of the daily gift without a push or a flow: the clouds cover and part, the parcels drop in
/// with a fixed gift of one undo, and the clouds breathe until the gift is claimed or the preview runs again.
/// </summary>
public sealed class ParcelDemo : Component
{
    public CloudTransitionView? CloudView { get; set; }

    public ParcelsRewards? ParcelsRewards { get; set; }

    public ParcelsController? ParcelsController { get; set; }

    /// <summary>A preview is running.</summary>
    public bool Active { get; private set; }

    /// <summary>The running preview; done when the parcels hang still.</summary>
    public Task Running { get; private set; } = Task.CompletedTask;

    private GiftCloudsRoutine? routine;

    /// <summary>Plays the gift's opening once.</summary>
    public void Trigger()
    {
        if (Active || CloudView is null || ParcelsRewards is null || ParcelsController is null) return;
        Running = Play(CloudView, ParcelsRewards, ParcelsController);
        Running.Forget("the parcel preview");
    }

    private async Task Play(CloudTransitionView clouds, ParcelsRewards rewards, ParcelsController parcels)
    {
        Active = true;
        try
        {
            clouds.SetTopBotFactors(1f, 1f);
            clouds.Show();
            await clouds.WaitForMidPoint();
            if (!Exists) return;
            clouds.SetRemap(GiftCloudsRoutine.RemapFloor, 1f);
            var gift = new RewardResultData();
            gift.Items.Add(new ItemData { Id = PowerUpConstants.Undo, Count = 1 });
            rewards.Initialize(parcels, null, null, null);
            rewards.Open(gift);
            await Wait.RealDelay(TimeSpan.FromSeconds(0.25));
            if (!Exists) return;
            parcels.SetupAndShowWith3Parcels();
            routine = new GiftCloudsRoutine(clouds, () => rewards.IsVisible);
            routine.Start();
            await parcels.Falling;
            if (Exists) rewards.ParcelsLocked = false;
        }
        finally
        {
            Active = false;
        }
    }

    protected override void Update() => routine?.Step(Time.UnscaledDeltaTime);
}
