namespace Platform.Rendering;

/// <summary>A backend that draws the frame's draw list (the window); the headless host has none and keeps the list.</summary>
public interface IRenderOutput
{
    void Submit(DrawList drawList);
}
