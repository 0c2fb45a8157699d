namespace Platform.Scene;

/// <summary>A scene registered by name: a builder that makes its tree in code, and the installers of its container.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<LoadedScene>? build = null, IReadOnlyList<object>? installers = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A scene needs a name.", nameof(name));
        Name = name;
        Build = build;
        Installers = installers ?? [];
    }

    public string Name { get; }

    /// <summary>Makes the scene's objects; everything it creates without a parent becomes a root of the new scene.</summary>
    public Action<LoadedScene>? Build { get; }

    /// <summary>Installer objects the container factory understands (the engine does not look into them).</summary>
    public IReadOnlyList<object> Installers { get; }
}
