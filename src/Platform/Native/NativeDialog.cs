using Platform.Scene;

namespace Platform.Native;

/// <summary>One native dialog: its texts and its single completion.</summary>
public sealed class NativeDialog
{
    private readonly TaskCompletionSource<DialogAnswer> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly NativeDialogs owner;

    internal NativeDialog(NativeDialogs owner, DialogKind kind, string title, string message, IReadOnlyList<(string Text, DialogAnswer Answer)> buttons)
    {
        this.owner = owner;
        Kind = kind;
        Title = title;
        Message = message;
        Buttons = buttons;
    }

    public DialogKind Kind { get; }

    public string Title { get; }

    public string Message { get; }

    /// <summary>The buttons left to right with the answer each gives.</summary>
    public IReadOnlyList<(string Text, DialogAnswer Answer)> Buttons { get; }

    /// <summary>Completes once, with the first answer.</summary>
    public Task<DialogAnswer> Completion => completion.Task;

    public bool IsAnswered => completion.Task.IsCompleted;

    /// <summary>Answers the dialog (as a tap would); an answer after the first is ignored. False when it was answered already.</summary>
    public bool Answer(DialogAnswer answer)
    {
        if (!completion.TrySetResult(answer)) return false;
        owner.Finished(this);
        return true;
    }

    /// <summary>Presses the button at <paramref name="index"/> (left to right).</summary>
    public bool Press(int index) => (uint)index < (uint)Buttons.Count && Answer(Buttons[index].Answer);

    internal GameObject? view;

    public override string ToString() => $"{Kind} '{Title}'";
}
