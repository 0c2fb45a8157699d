namespace Platform.Native;

public enum DialogKind
{
    /// <summary>Yes and no: answers <see cref="DialogAnswer.Yes"/>, <see cref="DialogAnswer.No"/> or <see cref="DialogAnswer.Closed"/>.</summary>
    TwoButton,

    /// <summary>One button: any answer is its completion.</summary>
    OneButton,

    /// <summary>The rate question: yes, later or no (or closed).</summary>
    Review,
}
