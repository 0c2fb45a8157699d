namespace Harborlin.LiveOps;

/// <summary>
/// Receives the creative models of the campaigns handler's replies, in reply order: raises
/// <see cref="CreativeModelReceived"/> and hands each to the processor. Models from any other sender are ignored.
/// </summary>
public sealed class CreativeModelReceivedMediator(TriggerRequestHandler creativesRequestHandler, ICreativeProcessor? creativeProcessor) : IMediator<CreativeModel>
{
    public event Action<object, CreativeModel>? CreativeModelReceived;

    public ICreativeProcessor? CreativeProcessor => creativeProcessor;

    public void Notify(object sender, CreativeModel value)
    {
        if (!ReferenceEquals(sender, creativesRequestHandler)) return;
        CreativeModelReceived?.Invoke(sender, value);
        creativeProcessor?.ProcessCreativeModel(value);
    }
}
