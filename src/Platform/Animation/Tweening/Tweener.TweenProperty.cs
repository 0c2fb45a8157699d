/*
 * Carries a Tweener's value between its four-float form and the scene or UI property that the
 * property field selects. Capture reaches ReadProperty through Read for the current value, and
 * ApplyAt reaches WriteProperty through Write with each interpolated one. Both switches must agree
 * on which components hold what, and on the target's type, since a target of another type fails
 * the cast.
 */
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Animation;

internal sealed partial class Tweener
{
    /// <summary>A tween of a destroyed object ends quietly instead of writing into it.</summary>
    private bool PropertyTargetAlive() => property == TweenProperty.Custom
        ? target is not Component c || c.Exists
        : target is Component { Exists: true };

    /// <summary>
    /// Components the property does not use are zero. A lone alpha travels in X, not W: 0.5 is read
    /// as (0.5, 0, 0, 0), and WriteProperty takes it back from X.
    /// </summary>
    private Vector4 ReadProperty()
    {
        switch (property)
        {
            case TweenProperty.Position: return new Vector4(((Transform)target!).Position, 0);
            case TweenProperty.LocalPosition: return new Vector4(((Transform)target!).LocalPosition, 0);
            case TweenProperty.LocalScale: return new Vector4(((Transform)target!).LocalScale, 0);
            case TweenProperty.Rotation: return FromQuaternion(((Transform)target!).Rotation);
            case TweenProperty.LocalRotation: return FromQuaternion(((Transform)target!).LocalRotation);
            case TweenProperty.AnchoredPosition: return new Vector4(((RectTransform)target!).AnchoredPosition, 0, 0);
            case TweenProperty.SizeDelta: return new Vector4(((RectTransform)target!).SizeDelta, 0, 0);
            case TweenProperty.GraphicColor: return FromColor(((Graphic)target!).Color);
            case TweenProperty.GraphicAlpha: return new Vector4(((Graphic)target!).Color.A, 0, 0, 0);
            case TweenProperty.CanvasGroupAlpha: return new Vector4(((CanvasGroup)target!).Alpha, 0, 0, 0);
            default: return Vector4.Zero;
        }
    }

    private void WriteProperty(Vector4 value)
    {
        switch (property)
        {
            case TweenProperty.Position:
            {
                var t = (Transform)target!;
                // The position is read afresh at each write, so axes outside the mask keep what
                // other code gave them. With only X in the mask, (1, 2, 3) and a value of (9, 0,
                // 0) give (9, 2, 3).
                t.Position = Masked(t.Position, value);
                break;
            }
            case TweenProperty.LocalPosition:
            {
                var t = (Transform)target!;
                t.LocalPosition = Masked(t.LocalPosition, value);
                break;
            }
            case TweenProperty.LocalScale:
            {
                var t = (Transform)target!;
                t.LocalScale = Masked(t.LocalScale, value);
                break;
            }
            // Interpolated components need not have length one, which a rotation requires.
            case TweenProperty.Rotation: ((Transform)target!).Rotation = Quaternion.Normalize(AsQuaternion(value)); break;
            case TweenProperty.LocalRotation: ((Transform)target!).LocalRotation = Quaternion.Normalize(AsQuaternion(value)); break;
            case TweenProperty.AnchoredPosition: ((RectTransform)target!).AnchoredPosition = new Vector2(value.X, value.Y); break;
            case TweenProperty.SizeDelta: ((RectTransform)target!).SizeDelta = new Vector2(value.X, value.Y); break;
            case TweenProperty.GraphicColor: ((Graphic)target!).Color = ToColor(value); break;
            case TweenProperty.GraphicAlpha:
            {
                var g = (Graphic)target!;
                // Only alpha is replaced, so red, green and blue keep their present values.
                g.Color = g.Color with { A = value.X };
                break;
            }
            case TweenProperty.CanvasGroupAlpha: ((CanvasGroup)target!).Alpha = value.X; break;
        }
    }
}
