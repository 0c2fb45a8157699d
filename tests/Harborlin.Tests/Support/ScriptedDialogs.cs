using Platform.Assets;

namespace Harborlin.Tests.Support;

/// <summary>Native dialogs that record what they show and answer from a script (-1, closed without a button, when it runs out).</summary>
public sealed class ScriptedDialogs : INativeDialogPresenter
{
    public Queue<int> Answers { get; } = new();

    public List<NativeDialogRequest> Shown { get; } = new();

    public Task<int> Show(NativeDialogRequest request)
    {
        Shown.Add(request);
        return Task.FromResult(Answers.Count > 0 ? Answers.Dequeue() : -1);
    }
}

/// <summary>Serves one configuration object as a built-in resource.</summary>
public sealed class ConfigResource(string path, object config) : IResourceProvider
{
    public bool TryLoad(string requested, Type type, out object? asset)
    {
        asset = requested == path && type.IsInstanceOfType(config) ? config : null;
        return asset is not null;
    }
}
