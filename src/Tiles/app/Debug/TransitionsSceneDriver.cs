#if DEBUG_SCENES
using Platform;
using Platform.Input;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>Plays the covers in turn, and on the keys.</summary>
internal sealed class TransitionsSceneDriver : Component
{
    private TransitionViewBase? clouds;
    private TransitionViewBase? photos;
    private bool running;

    public void Setup(TransitionViewBase cloudView, TransitionViewBase photoView)
    {
        clouds = cloudView;
        photos = photoView;
    }

    protected override void Start() => Loop().Forget("the covers");

    private async Task Loop()
    {
        try
        {
            await Turns();
        }
        catch (OperationCanceledException)
        {
            // The scene went away.
        }
    }

    protected override void Update()
    {
        if (UiRuntime.Current?.Input is not { } input || running) return;
        if (input.WasKeyPressed(Key.C) && clouds is not null) Play(clouds).Forget("the clouds");
        if (input.WasKeyPressed(Key.Space) && photos is not null) Play(photos).Forget("the photos");
    }

    private async Task Turns()
    {
        var token = DestroyToken;
        while (!token.IsCancellationRequested && clouds is not null && photos is not null)
        {
            await Play(clouds);
            await Wait.Seconds(1, token);
            await Play(photos);
            await Wait.Seconds(1, token);
        }
    }

    private async Task Play(TransitionViewBase view)
    {
        if (running) return;
        running = true;
        try
        {
            view.Show();
            view.StopOnIdle(true);
            await view.WaitForMidPoint();
            await Wait.Seconds(1, DestroyToken);
            view.StopOnIdle(false);
            await view.WaitForEndPoint();
        }
        finally
        {
            view.StopOnIdle(false);
            running = false;
        }
    }
}
#endif
