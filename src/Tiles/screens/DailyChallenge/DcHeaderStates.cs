/*
 * Two header keys; CurrentScrapbook, being 0, is the enum's default.
 */
namespace Tiles;

public enum DcHeaderStates
{
    CurrentScrapbook = 0,
    PastScrapbook = 1,
}
