/*
 * Binds the generic UIState to the DcHeaderStates keys, adding nothing.
 */
namespace Tiles;

public sealed class DcHeaderState : UIState<DcHeaderStates>
{
}
