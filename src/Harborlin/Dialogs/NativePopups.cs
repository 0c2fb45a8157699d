using Platform;

namespace Harborlin;

/// <summary>What a native dialog shows: a title, a message and its buttons in order.</summary>
public sealed record NativeDialogRequest(string Title, string Message, IReadOnlyList<string> Buttons);

/// <summary>The platform's native dialogs: shows one and answers the index of the chosen button, or -1 when it closed without one.</summary>
public interface INativeDialogPresenter
{
    Task<int> Show(NativeDialogRequest request);
}

/// <summary>Where no dialog can be shown: every dialog closes at once without a button.</summary>
public sealed class UnavailableDialogPresenter : INativeDialogPresenter
{
    public Task<int> Show(NativeDialogRequest request)
    {
        Log.Warning("[HRLSDK] No native dialogs here; \"" + request.Title + "\" closes unanswered");
        return Task.FromResult(-1);
    }
}

/// <summary>Native message dialogs with one or two buttons.</summary>
public static class NativePopups
{
    private static INativeDialogPresenter presenter = new UnavailableDialogPresenter();

    static NativePopups() => StaticState.Register(() => presenter = new UnavailableDialogPresenter());

    /// <summary>The platform's dialogs (the window installs its overlay; tests install a scripted one).</summary>
    public static INativeDialogPresenter Presenter
    {
        get => presenter;
        set => presenter = value ?? new UnavailableDialogPresenter();
    }

    /// <summary>A dialog with one button: when it is closed, <paramref name="callback"/> gets true and the task completes with true.</summary>
    public static async Task<bool> ShowPopup(string title, string message, string yesButtonText, Action<bool>? callback = null)
    {
        await ShowGuarded(new NativeDialogRequest(title, message, [yesButtonText]));
        callback?.Invoke(true);
        return true;
    }

    /// <summary>A dialog with two buttons: true exactly when the yes button was chosen; the callback runs before the task completes.</summary>
    public static async Task<bool> ShowPopup(string title, string message, string yesButtonText, string noButtonText, Action<bool>? callback = null)
    {
        var result = await ShowGuarded(new NativeDialogRequest(title, message, [yesButtonText, noButtonText])) == 0;
        callback?.Invoke(result);
        return result;
    }

    /// <summary>The presenter's answer; a presenter that fails counts as a dialog closed without a button.</summary>
    internal static async Task<int> ShowGuarded(NativeDialogRequest request)
    {
        try
        {
            return await presenter.Show(request);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK] The native dialog \"" + request.Title + "\" failed");
            return -1;
        }
    }
}
