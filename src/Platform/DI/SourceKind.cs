/*
 * Distinguishes four sources: a type, an instance, a method, a sub-container.
 */
namespace Platform.DI;

internal enum SourceKind
{
    Type,
    Instance,
    Method,
    SubContainer,
}
