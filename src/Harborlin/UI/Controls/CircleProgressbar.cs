using Platform.UI;

namespace Harborlin.UI;

/// <summary>A radial progress bar over an image's fill amount.</summary>
public sealed class CircleProgressbar : Platform.Scene.Component
{
    private Image? progressBarImage;

    /// <summary>The filled image; the image of the same object when not set.</summary>
    public Image? ProgressBarImage
    {
        get => progressBarImage ??= GetComponent<Image>();
        set => progressBarImage = value;
    }

    public float Progress
    {
        get => ProgressBarImage?.FillAmount ?? 0f;
        set
        {
            if (ProgressBarImage is { } image) image.FillAmount = value;
        }
    }

    protected override void Awake() => progressBarImage ??= GetComponent<Image>();
}
