using System.Numerics;
using Platform;
using Platform.UI;

namespace Tiles;

/// <summary>One photo of the photo cover: its rectangle and image, where it starts and lands, its tilts and depth tint.</summary>
public sealed class PhotoGroup
{
    public PhotoGroup(RectTransform t)
    {
        rectTransform = t;
        image = t.GameObject.GetComponent<Image>();
    }

    public RectTransform rectTransform;
    public Image? image;
    public float photoIntervalModifier;
    public Vector2 startPosition;
    public Vector2 endPosition;
    public float startRotation;
    public float startRotationFlipped;
    public float endRotation;
    public Color tint;

    public void Set(Vector3 scale, Vector2 position, Vector3 angles)
    {
        rectTransform.LocalScale = scale;
        rectTransform.AnchoredPosition = position;
        rectTransform.LocalEulerAngles = angles;
    }
}
