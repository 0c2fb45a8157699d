/*
 * Tells how a load stands: None until it finishes, then Succeeded or Failed.
 */
namespace Platform.Assets;

public enum AsyncOperationStatus
{
    None,
    Succeeded,
    Failed,
}
