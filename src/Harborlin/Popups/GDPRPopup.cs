/*
 * Inherits the GDPR rules unchanged; its Show completes at once.
 */
namespace Harborlin.Popups;

public class GDPRPopup : BaseGDPRPopup;
