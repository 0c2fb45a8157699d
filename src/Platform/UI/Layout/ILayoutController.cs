namespace Platform.UI;

/// <summary>Sets rectangles during a layout pass: first all horizontal, then all vertical.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
