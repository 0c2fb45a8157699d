/*
 * Grid place of a shop item; ShopItem.Read turns non-numeric members into 0.
 */
namespace Harborlin.LiveOps;

public sealed class ShopItemPosition
{
    public int Row { get; set; }

    public int Column { get; set; }
}
