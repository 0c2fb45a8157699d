/*
 * Makes the tap handler that CreativeProcessor gives to each new creative.
 */
namespace Harborlin.LiveOps;

public interface ILayoutInteractivityFabric
{
    ILayoutInteractivity CreateLayoutInteractivity(CreativeModel creativeModel);
}
