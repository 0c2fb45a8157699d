using Platform;
using Platform.Native;
using Platform.Runtime;

namespace Harborlin;

/// <summary>Native message dialogs with one or two buttons, drawn by the engine's dialog overlay.</summary>
public static class NativePopups
{
    /// <summary>A dialog with one button: when it is closed, <paramref name="callback"/> gets true and the task completes with true.</summary>
    public static async Task<bool> ShowPopup(string title, string message, string yesButtonText, Action<bool>? callback = null)
    {
        await Answer(title, async dialogs =>
        {
            await dialogs.ShowOneButton(title, message, yesButtonText);
            return DialogAnswer.Yes;
        });
        callback?.Invoke(true);
        return true;
    }

    /// <summary>A dialog with two buttons: true exactly when the yes button was chosen; the callback runs before the task completes.</summary>
    public static async Task<bool> ShowPopup(string title, string message, string yesButtonText, string noButtonText, Action<bool>? callback = null)
    {
        var result = await Answer(title, dialogs => dialogs.ShowTwoButton(title, message, yesButtonText, noButtonText)) == DialogAnswer.Yes;
        callback?.Invoke(result);
        return result;
    }

    /// <summary>The answer of a dialog of the running engine; without an engine, or when showing fails, it counts as closed.</summary>
    internal static async Task<DialogAnswer> Answer(string title, Func<NativeDialogs, Task<DialogAnswer>> show)
    {
        if (Engine.Current is not { } engine)
        {
            Log.Warning("[HRLSDK] No engine runs to show the native dialog \"" + title + "\"; it counts as closed");
            return DialogAnswer.Closed;
        }
        try
        {
            return await show(NativeDialogs.For(engine));
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK] The native dialog \"" + title + "\" failed");
            return DialogAnswer.Closed;
        }
    }
}
