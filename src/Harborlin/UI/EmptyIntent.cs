namespace Harborlin.UI;

/// <summary>The intent of a screen that takes no data.</summary>
public class EmptyIntent
{
}
