namespace Harborlin.LiveOps;

/// <summary>Completes with true once a successful campaigns call carried its trigger; never completes otherwise.</summary>
public sealed class TriggerRequest
{
    private readonly TaskCompletionSource<bool> source = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task<bool> Task => source.Task;

    internal void Complete() => source.TrySetResult(true);
}
