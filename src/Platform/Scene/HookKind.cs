/*
 * Tells component and application callbacks apart; values number from zero in declaration order.
 */
namespace Platform.Scene;

internal enum HookKind
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
    ApplicationPause,
    ApplicationFocus,
    ApplicationQuit,
}
