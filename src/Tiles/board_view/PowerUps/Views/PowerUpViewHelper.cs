using Platform.DI;

namespace Tiles;

/// <summary>
/// Whether locked power-up buttons show their unlock-level ribbon: once the game server has answered an init call
/// (remembered in "hrl_ever_received_init") or any level has been won.
/// </summary>
public sealed class PowerUpViewHelper : IInitializable, IDisposable
{
    public const string KeyEverReceivedInit = "hrl_ever_received_init";

    private readonly IRecords records;
    private readonly IInitCallHandlers initCalls;
    private readonly PlayerPrefsValueBool hasEverReceivedInitResponse = new(KeyEverReceivedInit, false, false);

    public PowerUpViewHelper(IRecords records, IInitCallHandlers initCalls)
    {
        this.records = records;
        this.initCalls = initCalls;
    }

    public bool ShouldShowRibbon => hasEverReceivedInitResponse.Value || records.MaxLevelNumberWon != 0;

    public void Initialize() => initCalls.RegisterInitCallHandler(OnInitCall);

    public void Dispose() => initCalls.UnregisterInitCallHandler(OnInitCall);

    private void OnInitCall(Harborlin.GameServer.InitCallResponse response) => hasEverReceivedInitResponse.Value = true;
}
