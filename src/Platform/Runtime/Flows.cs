namespace Platform;

/// <summary>Helpers for fire-and-forget flows: entry points and event handlers start a flow without waiting and log its failure.</summary>
public static class Flows
{
    /// <summary>Lets <paramref name="task"/> run on; if it fails, the failure is logged (a cancellation is not).</summary>
    public static void Forget(this Task task, string? what = null)
    {
        if (task.IsCompleted)
        {
            LogFailure(task, what);
            return;
        }
        task.ContinueWith(static (t, state) => LogFailure(t, (string?)state), what,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    internal static void LogFailure(Task task, string? what)
    {
        if (!task.IsFaulted) return;
        var error = task.Exception!.InnerExceptions.Count == 1 ? task.Exception.InnerException! : task.Exception;
        // A flow cut short (the engine stopping before a load finished, say) is no failure.
        if (error is OperationCanceledException) return;
        Log.Exception(error, what is null ? "Unhandled exception in a flow" : $"Flow '{what}' failed");
    }
}
