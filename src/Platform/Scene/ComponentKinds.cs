namespace Platform.Scene;

/// <summary>
/// What an object's components are to the per-frame walks (drawing, hit tests, hit changes), kept on the object as
/// components come and go, so the walks read one field instead of looking through every object's components.
/// </summary>
[Flags]
internal enum ComponentKinds
{
    None = 0,
    Graphic = 1,
    Canvas = 2,
    CanvasGroup = 4,
    GraphicRaycaster = 8,
    RectMask = 16,
    DecidesHits = 32,
}
