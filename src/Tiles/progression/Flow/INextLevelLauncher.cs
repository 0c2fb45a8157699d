namespace Tiles;

/// <summary>Starts the level after the current one of the running map flow.</summary>
public interface INextLevelLauncher
{
    void PlayNextLevel(string? sourceScreenName, string? adPlacement);
}
