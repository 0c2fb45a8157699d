namespace Platform.DI;

/// <summary>Initialise hook: a binding that lists this contract has <see cref="Initialize"/> called once, in binding order, after its container is built.</summary>
public interface IInitializable
{
    void Initialize();
}
