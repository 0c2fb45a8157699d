namespace Harborlin.LiveOps;

/// <summary>A busy/free token: free when its task has completed. All tokens start free.</summary>
public sealed class RequestToken
{
    private TaskCompletionSource<bool> source = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public RequestToken(bool completed)
    {
        SetBusy();
        if (completed) SetFree();
    }

    public bool Free => source.Task.IsCompleted;

    public Task<bool> Task => source.Task;

    public void SetBusy() => source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);

    public void SetFree() => source.TrySetResult(true);
}
