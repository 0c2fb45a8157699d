namespace Platform.Runtime;

/// <summary>
/// Where a frame system runs within a frame. A frame goes: backend poll (focus and pause changes raised) →
/// <see cref="Input"/> → time advanced → scene-load step → due timers → main-thread drain → Start of newly enabled
/// components → <see cref="PointerDispatch"/> → Update → container ticks → routines → <see cref="Animation"/> →
/// second drain → LateUpdate → container late ticks → <see cref="Layout"/> → <see cref="Render"/> (draw-list build) →
/// backend present → <see cref="EndOfFrame"/> → end-of-frame waits and routines → deferred destroys.
/// </summary>
public enum FramePhase
{
    /// <summary>Right after the backend polled its events: turn raw input into this frame's input state.</summary>
    Input,

    /// <summary>After Start, before Update: deliver pointer events to the objects under them.</summary>
    PointerDispatch,

    /// <summary>After Update and routines: step animators, tweens and particles.</summary>
    Animation,

    /// <summary>After LateUpdate: lay out UI.</summary>
    Layout,

    /// <summary>After layout: build the frame's draw list (presented by the backend right after).</summary>
    Render,

    /// <summary>After the backend presented the frame.</summary>
    EndOfFrame,
}
