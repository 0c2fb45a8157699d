namespace Tiles;

/// <summary>The two values of the remote setting "flow_after_splash_screen".</summary>
public static class AfterFirstSplashOptions
{
    public const string ToSagaMap = "saga_map";
    public const string ToTutorial = "tutorial";
}
