/*
 * Checks when the undo power-up unlocks, how much free stock comes with it and that the stock is
 * given once. The Rig sets the static configuration, builds a board kit and attaches an undo
 * unlocker of its own to the kit's session. Tests then start levels through Play or call the
 * unlocker directly, and compare the inventory with its count beforehand. Disposing the Rig puts
 * default configurations back, because they are shared by the whole process.
 */
using Platform.Storage;
using Xunit;

namespace Tiles.Tests.BoardView;

/// <summary>The power-ups unlock at their configured levels with their free stock, given once.</summary>
[Collection("Global")]
public class PowerUpUnlockingTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(bool tutorialsOn, int freeCount = 2)
        {
            // The configuration is set before the kit and the unlocker are built, so that both are
            // created under it. Undo's unlock level is 2 throughout.
            TileGameConfig.PowerUpTutorialConfig = new PowerUpTutorialConfig { TutorialEnabled = tutorialsOn };
            TileGameConfig.PowerUpUnlockers = new PowerUpUnlockersConfig { undoUnlockerConfig = new PowerUpUnlockerConfig(2, freeCount) };
            Kit = new BoardKit();
            Kit.Settle();
            var undo = Kit.Container.Resolve<PowerUpUndo>();
            // Locks the undo before the unlocker exists, so an unlock seen later comes from the
            // unlocker.
            undo.IsUnlocked.Value = false;
            Unlocker = new UnlockerUndo(Kit.Session, Kit.Container.Resolve<GameModel>(), Kit.Container.Resolve<PowerUpsContainer>(), Inventory);
        }

        public BoardKit Kit { get; }

        public Inventory Inventory => Kit.Container.Resolve<Inventory>();

        public UnlockerUndo Unlocker { get; }

        public int Undos => Inventory.GetItemCount(PowerUpConstants.Undo);

        public bool Unlocked => Unlocker.PowerUp.IsUnlocked.Value;

        /// <summary>
        /// The board record is the same each time; only the level number changes, and that is what
        /// the unlocking depends on.
        /// </summary>
        public void Play(int levelNumber) => Assert.True(Kit.Play(BoardScene.BuiltInRecord(1), levelNumber));

        public void Dispose()
        {
            Unlocker.Dispose();
            Kit.Dispose();
            TileGameConfig.PowerUpTutorialConfig = new PowerUpTutorialConfig();
            TileGameConfig.PowerUpUnlockers = new PowerUpUnlockersConfig();
        }
    }

    /// <summary>
    /// In the fifth row tutorials are on: starting level 2 leaves undo locked with nothing added,
    /// since the tutorial is to unlock it, and starting level 3 unlocks it and adds 2.
    /// </summary>
    [Theory]
    // tutorials, free count, first level played; unlocked and undos added after it; the same after the next level
    [InlineData(false, 2, 1, false, 0, true, 2)]
    [InlineData(false, 2, 2, true, 2, true, 2)]
    [InlineData(false, 2, 5, true, 2, true, 2)]
    [InlineData(true, 2, 1, false, 0, false, 0)]
    [InlineData(true, 2, 2, false, 0, true, 2)]
    [InlineData(true, 2, 3, true, 2, true, 2)]
    [InlineData(false, 0, 2, true, 0, true, 0)]
    public void AGameStartUnlocksAtOrPastTheLevelUnlessTheTutorialDoesIt(bool tutorials, int free, int level, bool unlocked, int added,
        bool unlockedNext, int addedNext)
    {
        using var rig = new Rig(tutorials, free);
        var before = rig.Undos;
        rig.Play(level);
        Assert.Equal(unlocked, rig.Unlocked);
        Assert.Equal(added, rig.Undos - before);
        Assert.Equal(unlocked, rig.Unlocker.WasUnlocked.Value);
        // The received mark follows the unlock even with a free count of 0, as in the last row.
        Assert.Equal(unlocked, rig.Unlocker.HasReceivedFreePowerUps.Value);

        // The next level: past the level a start unlocks by itself; once unlocked, starts only assert it again.
        rig.Play(level + 1);
        Assert.Equal(unlockedNext, rig.Unlocked);
        // Still counted from before the first game, so 2 after an earlier 2 means the second start
        // added nothing.
        Assert.Equal(addedNext, rig.Undos - before);
    }

    /// <summary>
    /// The tutorial's unlock adds the free count plus one: 2 gives 3, and 0 gives 1.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(0, 1)]
    public void TheTutorialsUnlockGivesOneMoreAtTheLevelAndOnlyOnce(int free, int expected)
    {
        using var rig = new Rig(tutorialsOn: true, free);
        var before = rig.Undos;
        rig.Play(2);
        rig.Unlocker.UnlockPowerUp();
        Assert.True(rig.Unlocked);
        Assert.Equal(expected, rig.Undos - before);
        Assert.Equal(1, PlayerPrefs.GetInt("hrl_has_received_free_powerups_powerup_undo"));
        Assert.Equal(1, PlayerPrefs.GetInt("was_powerup_unlocked_undo"));

        rig.Unlocker.UnlockPowerUp();
        rig.Play(3);
        Assert.Equal(expected, rig.Undos - before);
    }

    [Fact]
    public void TheFreeStockAndTheMarkThatItWasGivenAreOneSave()
    {
        using var rig = new Rig(tutorialsOn: true, freeCount: 2);
        rig.Play(2);
        var store = new Platform.Testing.RecordingPreferenceStore();
        // The recording store goes in after the level start, so it sees only the saves made by the
        // unlock itself.
        PlayerPrefs.Use(store);
        try
        {
            rig.Unlocker.UnlockPowerUp();
        }
        finally
        {
            // The store is static, so it is put back even when the unlock throws.
            PlayerPrefs.Use(null);
        }

        // No save has the stock without the mark (given again after a kill) or the mark without the stock (lost).
        var save = Assert.Single(store.Saves);
        Assert.Equal(3, save[PowerUpConstants.Undo]);
        Assert.Equal(1, save["hrl_has_received_free_powerups_powerup_undo"]);
        Assert.Equal(1, save["was_powerup_unlocked_undo"]);
    }

    [Fact]
    public void TheDeveloperUnlockOpensWithoutStockOrMemory()
    {
        using var rig = new Rig(tutorialsOn: true);
        var before = rig.Undos;
        // Level 1 is below the configured 2 and changes nothing; level 2 opens the power-up but
        // leaves stock and stored mark untouched.
        rig.Unlocker.UnlockBasedOnLevel(1);
        Assert.False(rig.Unlocked);
        rig.Unlocker.UnlockBasedOnLevel(2);
        Assert.True(rig.Unlocked);
        Assert.Equal(before, rig.Undos);
        Assert.False(rig.Unlocker.WasUnlocked.Value);
    }
}
