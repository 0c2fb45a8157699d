namespace Tiles;

/// <summary>
/// Whether the first-time tutorial was shown ("was_tutorial_shown", kept for the whole app) and whether the app's
/// first screen should be that tutorial. One instance for the whole process.
/// </summary>
public sealed class TutorialHelper
{
    public const string KeyWasTutorialShown = "was_tutorial_shown";
    public const string KeyWasPlayingTutorial = "was_playing_tutorial";

    private readonly PlayerPrefsValueBool wasTutorialShown = new(KeyWasTutorialShown, false, false);

    /// <summary>Stored and saved at once when it changes.</summary>
    public bool WasTutorialShown
    {
        get => wasTutorialShown.Value;
        set => wasTutorialShown.Value = value;
    }

    /// <summary>False once the tutorial was shown; otherwise the remote tutorial switch (on when the section is absent).</summary>
    public bool ShouldShowOnAppStart => !WasTutorialShown && (TileGameConfig.TutorialServerConfig?.Enabled ?? true);
}
