namespace Tiles;

/// <summary>The language set-up the start-up runs once the splash waits are over (the language selection plugs in here).</summary>
public interface IStartupLanguage
{
    void Init();
}
