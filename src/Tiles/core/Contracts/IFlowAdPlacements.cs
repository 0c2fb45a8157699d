namespace Tiles;

/// <summary>The ad placement names of one game flow, one for each moment the game asks for an ad.</summary>
public interface IFlowAdPlacements
{
    string? GamePostDeal { get; }

    string? HomeToGame { get; }

    string? SettingsToHome { get; }

    string? GameEnd { get; }

    string? GameWonToNextLevel { get; }

    string? GameWonToHome { get; }

    string? GameLostToHome { get; }

    string? GameLostToReplay { get; }

    string? SettingsToReplay { get; }

    string? GameLostToRevived { get; }

    string? PowerUpForAdNoConfirmation { get; }
}
