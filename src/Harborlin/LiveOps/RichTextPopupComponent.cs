using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>A text element whose label reads the colour, bold and size tags the layout's text keeps.</summary>
public class RichTextPopupComponent : LiveOpsTextPopupComponent
{
    protected override void PopulateInternal(TextLayoutValue? value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (Label is not null) Label.RichText = true;
        base.PopulateInternal(value, processDelegate);
    }
}
