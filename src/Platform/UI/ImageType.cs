/*
 * Names three ways to show an image; Simple is the default value.
 */
namespace Platform.UI;

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}
