namespace Harborlin.LiveOps;

/// <summary>Hands values from a sender to their receiver.</summary>
public interface IMediator<in T>
{
    void Notify(object sender, T value);
}
