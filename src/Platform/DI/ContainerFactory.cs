using Platform.Scene;

namespace Platform.DI;

/// <summary>
/// The scene manager's container hook served by <see cref="Container"/>: the project container from the engine's
/// project installers, and for each scene a child of it from the scene definition's installers. An installer is an
/// <see cref="Installer"/> (which can read the scene being installed through <see cref="Installer.Scene"/>), an
/// <c>Action&lt;Container&gt;</c>, or an installer type with a parameterless constructor.
/// </summary>
public sealed class ContainerFactory : ISceneContainerFactory
{
    public static readonly ContainerFactory Instance = new();

    public ISceneContainer CreateProjectContainer(IReadOnlyList<object> installers) =>
        Container.CreateProject(c => InstallAll(c, installers));

    public ISceneContainer CreateSceneContainer(ISceneContainer parent, LoadedScene scene, SceneDefinition definition)
    {
        if (parent is not Container project)
            throw new InvalidOperationException($"The parent of scene '{scene.Name}' is not a container of this factory ({parent.GetType().Name}).");
        return project.CreateChild(definition.Name, c => InstallAll(c, definition.Installers), scene);
    }

    private static void InstallAll(Container container, IReadOnlyList<object> installers)
    {
        foreach (var item in installers)
        {
            switch (item)
            {
                case Installer installer:
                    container.Install(installer);
                    break;
                case Action<Container> install:
                    install(container);
                    break;
                case Type type when typeof(Installer).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null:
                    container.Install((Installer)Activator.CreateInstance(type)!);
                    break;
                default:
                    throw new ArgumentException($"'{item}' is not an installer the containers understand.");
            }
        }
    }
}
