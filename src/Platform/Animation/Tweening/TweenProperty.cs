using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Animation;

/// <summary>The object properties tweens move without delegates.</summary>
internal enum TweenProperty
{
    Custom,
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
    AnchoredPosition,
    SizeDelta,
    GraphicColor,
    GraphicAlpha,
    CanvasGroupAlpha,
}

internal sealed partial class Tweener
{
    /// <summary>A tween of a destroyed object ends quietly instead of writing into it.</summary>
    private bool PropertyTargetAlive() => Property == TweenProperty.Custom
        ? Target is not Component c || c.Exists
        : Target is Component { Exists: true };

    private Vector4 ReadProperty()
    {
        switch (Property)
        {
            case TweenProperty.Position: return new Vector4(((Transform)Target!).Position, 0);
            case TweenProperty.LocalPosition: return new Vector4(((Transform)Target!).LocalPosition, 0);
            case TweenProperty.LocalScale: return new Vector4(((Transform)Target!).LocalScale, 0);
            case TweenProperty.Rotation: return FromQuaternion(((Transform)Target!).Rotation);
            case TweenProperty.LocalRotation: return FromQuaternion(((Transform)Target!).LocalRotation);
            case TweenProperty.AnchoredPosition: return new Vector4(((RectTransform)Target!).AnchoredPosition, 0, 0);
            case TweenProperty.SizeDelta: return new Vector4(((RectTransform)Target!).SizeDelta, 0, 0);
            case TweenProperty.GraphicColor: return FromColor(((Graphic)Target!).Color);
            case TweenProperty.GraphicAlpha: return new Vector4(((Graphic)Target!).Color.A, 0, 0, 0);
            case TweenProperty.CanvasGroupAlpha: return new Vector4(((CanvasGroup)Target!).Alpha, 0, 0, 0);
            default: return Vector4.Zero;
        }
    }

    private void WriteProperty(Vector4 value)
    {
        switch (Property)
        {
            case TweenProperty.Position:
            {
                var t = (Transform)Target!;
                t.Position = Masked(t.Position, value);
                break;
            }
            case TweenProperty.LocalPosition:
            {
                var t = (Transform)Target!;
                t.LocalPosition = Masked(t.LocalPosition, value);
                break;
            }
            case TweenProperty.LocalScale:
            {
                var t = (Transform)Target!;
                t.LocalScale = Masked(t.LocalScale, value);
                break;
            }
            case TweenProperty.Rotation: ((Transform)Target!).Rotation = Quaternion.Normalize(AsQuaternion(value)); break;
            case TweenProperty.LocalRotation: ((Transform)Target!).LocalRotation = Quaternion.Normalize(AsQuaternion(value)); break;
            case TweenProperty.AnchoredPosition: ((RectTransform)Target!).AnchoredPosition = new Vector2(value.X, value.Y); break;
            case TweenProperty.SizeDelta: ((RectTransform)Target!).SizeDelta = new Vector2(value.X, value.Y); break;
            case TweenProperty.GraphicColor: ((Graphic)Target!).Color = ToColor(value); break;
            case TweenProperty.GraphicAlpha:
            {
                var g = (Graphic)Target!;
                g.Color = g.Color with { A = value.X };
                break;
            }
            case TweenProperty.CanvasGroupAlpha: ((CanvasGroup)Target!).Alpha = value.X; break;
        }
    }
}
