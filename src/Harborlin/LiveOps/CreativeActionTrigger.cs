namespace Harborlin.LiveOps;

/// <summary>"creative_action": a tapped element of a creative.</summary>
public sealed class CreativeActionTrigger : BaseTrigger
{
    public CreativeActionTrigger(int creativeId, string layoutInternalName) : base(CreativeAction, true)
    {
        arguments![CreativeId] = creativeId;
        arguments[LayoutInternalName] = layoutInternalName;
    }
}
