/*
 * Memberless base that ExecuteEvents requires of a handler type, so other interfaces cannot be
 * sent events.
 */
namespace Platform.UI;

public interface IEventSystemHandler
{
}
