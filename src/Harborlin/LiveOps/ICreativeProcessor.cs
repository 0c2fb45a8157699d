namespace Harborlin.LiveOps;

/// <summary>Turns arriving creative models into creatives in the container, in arrival order.</summary>
public interface ICreativeProcessor
{
    void ProcessCreativeModel(CreativeModel model);
}
