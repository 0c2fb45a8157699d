#if DEBUG_SCENES
using Platform.Input;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>Runs the preview at the start and on Space.</summary>
internal sealed class ParcelDemoSceneDriver : Component
{
    public ParcelDemo? Demo { get; set; }

    protected override void Start() => Demo?.Trigger();

    protected override void Update()
    {
        if (UiRuntime.Current?.Input is { } input && input.WasKeyPressed(Key.Space)) Demo?.Trigger();
    }
}
#endif
