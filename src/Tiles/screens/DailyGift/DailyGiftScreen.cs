using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The daily gift's screen. Its scene objects come from the addressable template "DailyGift Objects" and are drawn by
/// the gift's two cameras over the game: the overlay camera's cloud cover closes over the screen, the base camera's
/// parcels' layer comes on behind it, the clouds part into a band along the top, and three parcels drift down on
/// striped parachutes. The player picks one, it opens on the gift's power-ups (this screen, above both layers), and the
/// claim flies them into the game screen's power-up buttons (when a game is open), gives them and closes the screen;
/// the cameras go off and the objects and their template go with it.
/// </summary>
public sealed class DailyGiftScreen : UIScreen<DailyGiftScreenIntent>
{
    public static readonly TimeSpan CloudsToParcelsDelay = TimeSpan.FromMilliseconds(250);

    private DailyGiftFlow? flow;
    private Inventory? inventory;
    private SoundsContainer? sounds;
    private IAddressablesManager? addressables;
    private DailyGiftCameraContainer? cameras;
    private SceneCameraProvider? sceneCameras;
    private Func<GameScreen?> gameScreen = FindGameScreen;
    private readonly TaskCompletionSource finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private GiftCloudsRoutine? cloudRoutine;
    private bool objectsLoaded;
    private bool cleanedUp;

    /// <summary>Done once the claimed screen has left (or it was destroyed).</summary>
    public Task Finished => finished.Task;

    /// <summary>The parcel state and the gift's own buttons (set in the template).</summary>
    public ParcelsRewards? ParcelsRewards { get; set; }

    /// <summary>Everything above the sky, faded out as the screen leaves.</summary>
    public CanvasGroup? Group { get; set; }

    /// <summary>The objects made from "DailyGift Objects" while the screen is open.</summary>
    public DailyGiftAddressablesObjects? Objects { get; private set; }

    public ParcelsController? Controller => Objects?.ParcelsController;

    public CloudTransitionView? Clouds => Objects?.CloudTransitionView;

    /// <summary>The parcels of the rig (none before its objects are loaded).</summary>
    public IReadOnlyList<ParcelView> Parcels => (IReadOnlyList<ParcelView>?)Controller?.Parcels ?? [];

    public Button? ClaimButton => ParcelsRewards?.ClaimButton;

    public DailyGiftCameraContainer? Cameras => cameras;

    public bool ParcelsLocked => ParcelsRewards?.ParcelsLocked ?? true;

    public int SelectedParcel => ParcelsRewards?.SelectedParcel ?? -1;

    /// <summary>The opening sequence (clouds, then parcels falling); done when the parcels hang still.</summary>
    public Task Opening { get; private set; } = Task.CompletedTask;

    /// <summary>The claim's sequence; done once the gift is given and the screen closes.</summary>
    public Task Claiming { get; private set; } = Task.CompletedTask;

    [Inject]
    public void Inject(DailyGiftFlow dailyGiftFlow, Inventory playerInventory)
    {
        flow = dailyGiftFlow;
        inventory = playerInventory;
    }

    /// <summary>The game's sound effects: a tap on a parcel, its opening on the gift, the claim.</summary>
    [Inject]
    public void InjectSounds(SoundsContainer gameSounds) => sounds = gameSounds;

    /// <summary>Where the gift's objects come from and the cameras that draw them; the scene's camera for the flight.</summary>
    [Inject]
    public void InjectObjects(IAddressablesManager addressablesManager, DailyGiftCameraContainer cameraContainer, SceneCameraProvider sceneCameraProvider)
    {
        addressables = addressablesManager;
        cameras = cameraContainer;
        sceneCameras = sceneCameraProvider;
    }

    /// <summary>Where the claim looks for an open game screen (tests point it elsewhere).</summary>
    public void SetGameScreenSource(Func<GameScreen?> source) => gameScreen = source;

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        if (ParcelsRewards is { } rewards) rewards.Sounds = sounds;
        Opening = OpenSequence();
        Opening.Forget("the daily gift's parcels");
    }

    private async Task OpenSequence()
    {
        var rewards = ParcelsRewards;
        var template = addressables is null ? null : await addressables.LoadAssetAsync<Template>(DailyGiftObjectsTemplate.Address);
        if (!Exists || cleanedUp)
        {
            // The screen went while the template loaded: nothing holds it.
            if (template is not null) addressables?.UnloadAsset(DailyGiftObjectsTemplate.Address);
            return;
        }

        objectsLoaded = template is not null;
        if (template is null || cameras is null || rewards is null)
        {
            // The gift is never lost for want of its scenery: it shows at once, and the claim gives it.
            Log.Error("The daily gift's objects (\"" + DailyGiftObjectsTemplate.Address + "\") could not be loaded; the gift shows without its parcels.");
            DailyGiftAnalytics.LogDailyGiftScreenShown();
            rewards?.ShowWithoutParcels(Intent?.RewardResultData);
            return;
        }

        Objects = (DailyGiftAddressablesObjects)template.InstantiateComponent(cameras.OverlayCamera.Transform.Parent);
        if (Objects.CloudsCanvas is { } cloudsCanvas) cloudsCanvas.WorldCamera = cameras.OverlayCamera;
        if (Controller is { } controller) controller.Camera = cameras.BaseCamera;
        rewards.ParcelsCamera = cameras.BaseCamera;
        rewards.Initialize(Controller, Navigation, inventory, sceneCameras?.Camera);

        cameras.OverlayCamera.Enabled = true;
        if (Clouds is { } clouds)
        {
            clouds.SetTopBotFactors(1f, 1f);
            clouds.Show();
            await clouds.WaitForMidPoint();
            if (!Exists) return;
        }

        cameras.BaseCamera.Enabled = true;
        rewards.Open(Intent?.RewardResultData);
        DailyGiftAnalytics.LogDailyGiftScreenShown();
        await Wait.RealDelay(CloudsToParcelsDelay);
        if (!Exists || Controller is not { } parcels) return;
        parcels.SetupAndShowWith3Parcels();
        if (Clouds is { } parting)
        {
            cloudRoutine = new GiftCloudsRoutine(parting, () => rewards.IsVisible);
            cloudRoutine.Start();
        }

        await parcels.Falling;
        if (Exists && rewards.SelectedParcel < 0) rewards.ParcelsLocked = false;
    }

    protected override void Update() => cloudRoutine?.Step(Time.UnscaledDeltaTime);

    /// <summary>The claim: ignored while locked; flies the icons into an open game's buttons, gives the gift and closes.</summary>
    public void ClaimButtonPressed()
    {
        if (ParcelsRewards is not { } rewards || rewards.ParcelsLocked || rewards.SelectedParcel < 0) return;
        rewards.ParcelsLocked = true;
        Claiming = ClaimSequence(rewards);
        Claiming.Forget("claiming the daily gift");
    }

    private async Task ClaimSequence(ParcelsRewards rewards)
    {
        try
        {
            await rewards.DoRewardsAnimation(gameScreen()?.PowerUpViewsContainer);
        }
        finally
        {
            sounds?.SoundTilesMatch.Play();
            flow?.GiveRewards();
            DailyGiftAnalytics.LogClaimRewardsButtonClicked();
        }

        if (!Exists) return;
        var finishing = rewards.FinishAsync();
        _ = Group?.TweenFade(0f, 0.5f).SetDelay(0.4f).SetUpdate(true).SetId(this);
        await finishing;
        // Let the rig fade and the clouds leave before the screen goes.
        await Wait.RealDelay(TimeSpan.FromSeconds(0.4));
        // The gift's stack holds only this screen: it leaves as the stack's root.
        if (Exists) Navigation?.PopEverything(false);
        finished.TrySetResult();
    }

    /// <summary>The game screen of the running scene's stack, none on the map.</summary>
    public static GameScreen? FindGameScreen() =>
        Platform.Runtime.Engine.Current?.Scenes.ActiveScene.Container is Container c && c.TryResolve<INavigation>(out var nav)
            ? nav.Stack.OfType<GameScreen>().FirstOrDefault()
            : null;

    public override void OnClose()
    {
        CleanUp();
        base.OnClose();
    }

    // The cameras go off, the objects go and their template is released (once).
    private void CleanUp()
    {
        if (cleanedUp) return;
        cleanedUp = true;
        cloudRoutine = null;
        cameras?.TurnOff();
        if (Objects is { } objects && objects.Exists) GameObject.Destroy(objects.GameObject);
        Objects = null;
        if (objectsLoaded) addressables?.UnloadAsset(DailyGiftObjectsTemplate.Address);
    }

    protected override void OnDestroy()
    {
        CleanUp();
        finished.TrySetResult();
        Tweens.Kill(this);
        base.OnDestroy();
    }
}
