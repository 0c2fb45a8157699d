namespace Platform.Input;

/// <summary>A backend that reads real devices implements this; the engine asks it once per frame.</summary>
public interface IInputSource
{
    /// <summary>Appends this frame's events, oldest first.</summary>
    void ReadInput(List<InputEvent> events);
}
