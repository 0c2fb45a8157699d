namespace Platform.Runtime;

/// <summary>A frame system made from a delegate.</summary>
public sealed class DelegateFrameSystem(string name, Action<Engine> run) : IFrameSystem
{
    public string Name { get; } = name;

    public void Run(Engine engine) => run(engine);

    public override string ToString() => Name;
}
