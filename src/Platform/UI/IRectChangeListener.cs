namespace Platform.UI;

/// <summary>Components told when their object's rectangle changed size or place.</summary>
public interface IRectChangeListener
{
    void OnRectTransformDimensionsChange();
}
