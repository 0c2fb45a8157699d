namespace Tiles;

/// <summary>Until the parcel screen is on its stack: the gift is claimed at once, without a screen.</summary>
public sealed class DailyGiftScreenOpener(Func<DailyGiftFlow> flow) : IDailyGiftScreenOpener
{
    public Task ShowAndWaitForClose(DailyGiftScreenIntent intent)
    {
        flow().GiveRewards();
        return Task.CompletedTask;
    }
}
