/*
 * Tells how a send ended, beside its HTTP status.
 */
namespace Harborlin.Network;

public enum StatusCode
{
    Completed = 0,
    Failed = 1,
    /// <summary>
    /// Set for parsed answers from 400 to 499.
    /// </summary>
    ServerError = 2,
}
