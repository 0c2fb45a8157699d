namespace Tiles;

/// <summary>
/// Unlocks one power-up at its configured map level and gives its free stock once. At the level itself, with the
/// power-up tutorials on, the tutorial unlocks it (with one more free power-up); at any later level, or with the
/// tutorials off, a game start unlocks it.
/// </summary>
public abstract class BasePowerUpUnlocker : IDisposable
{
    public const string KeyHasReceivedFreePowerUpsPrefix = "hrl_has_received_free_powerups_";

    private readonly IGameProcess gameProcess;
    private readonly IGameModel gameModel;
    private readonly Inventory inventory;
    private readonly IPowerUp? powerUp;

    protected BasePowerUpUnlocker(IGameProcess gameProcess, IGameModel gameModel, PowerUpsContainer powerUps, Inventory inventory)
    {
        this.gameProcess = gameProcess;
        this.gameModel = gameModel;
        this.inventory = inventory;
        WasUnlocked = new PlayerPrefsValueBool(KeyWasUnlocked, false, false);
        HasReceivedFreePowerUps = new PlayerPrefsValueBool(KeyHasReceivedFreePowerUpsPrefix + PowerUpType, false, false);
        gameProcess.GameStarted += OnGameStarted;
        powerUp = powerUps.GetPowerUp(PowerUpType);
    }

    public abstract string PowerUpType { get; }

    public abstract string KeyWasUnlocked { get; }

    public IPowerUp PowerUp => powerUp ?? throw new InvalidOperationException("There is no power-up " + PowerUpType + " to unlock.");

    /// <summary>The unlocker remembered the unlock.</summary>
    public PlayerPrefsValueBool WasUnlocked { get; }

    /// <summary>The free stock was given (whether or not it added anything).</summary>
    public PlayerPrefsValueBool HasReceivedFreePowerUps { get; }

    /// <summary>This power-up's entry of the unlock section, read at each use (a variant's entry first).</summary>
    public PowerUpUnlockerConfig UnlockerConfig =>
        TileGameConfig.PowerUpUnlockers.GetUnlocker(PowerUpType) ?? PowerUpUnlockersConfig.GetDefaultValue(PowerUpType);

    public void Dispose() => gameProcess.GameStarted -= OnGameStarted;

    /// <summary>Unlocks the power-up, gives its free stock and remembers the unlock, all in one save.</summary>
    public void UnlockPowerUp()
    {
        using var together = Platform.Storage.PlayerPrefs.SaveTogether();
        PowerUp.IsUnlocked.Value = true;
        GiveFreePowerUps();
        WasUnlocked.Value = true;
    }

    /// <summary>
    /// The free stock, once per installation; one more when the tutorial gives it at the unlock level. The stock and
    /// the mark that it was given are one save.
    /// </summary>
    public void GiveFreePowerUps()
    {
        if (HasReceivedFreePowerUps.Value) return;
        using var together = Platform.Storage.PlayerPrefs.SaveTogether();
        HasReceivedFreePowerUps.Value = true;
        var config = UnlockerConfig;
        var count = config.FreePowerUpCount;
        if (TileGameConfig.PowerUpTutorialConfig.TutorialEnabled && gameModel.LevelNumber == config.Level) count = Math.Max(0, count) + 1;
        if (count > 0) inventory.Add(PowerUpType, count);
    }

    /// <summary>The developer unlock of levels: unlocked from the level on, without free stock or memory.</summary>
    public void UnlockBasedOnLevel(int levelNumber)
    {
        if (levelNumber >= UnlockerConfig.Level) PowerUp.IsUnlocked.Value = true;
    }

    private void OnGameStarted(IGame game)
    {
        if (WasUnlocked.Value)
        {
            PowerUp.IsUnlocked.Value = true;
            return;
        }

        var level = UnlockerConfig.Level;
        var number = gameModel.LevelNumber;
        if (number > level || (number == level && !TileGameConfig.PowerUpTutorialConfig.TutorialEnabled)) UnlockPowerUp();
    }
}
