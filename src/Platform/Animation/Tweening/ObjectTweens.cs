/*
 * Builds tweens for transforms, rectangles, graphics and canvas groups. A public method picks the
 * property and, directly or through a private helper, takes a tweener from Tweens.New, stores the
 * end value in its Vector4 and returns a versioned Tween handle. The start value is not read here
 * but when the tween first runs, so chained setters such as SetDelay or SetRelative, which act
 * only before the start, belong right after the call. KillTweens finds the tweens again by the
 * component passed as target.
 */
using System.Numerics;
using Platform.Scene;
using Platform.UI;

namespace Platform.Animation;

/// <summary>
/// Tweens of object properties: moves, scales, rotations, fades and colours. Each tween's target is the component,
/// so <see cref="Tweens.Kill(object, bool)"/> with the component stops them, and a tween whose object is destroyed
/// ends quietly.
/// </summary>
public static class ObjectTweens
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => Vector3Tween(t, TweenProperty.Position, to, duration);

    /// <summary>
    /// The zeros for Y and Z only fill the vector; the X mask keeps them from being applied, so a
    /// move to x = 5 passes (5, 0, 0) and leaves the other two components alone.
    /// </summary>
    public static Tween TweenMoveX(this Transform t, float x, float duration) => Vector3Tween(t, TweenProperty.Position, new Vector3(x, 0, 0), duration, AxisMask.X);

    public static Tween TweenMoveY(this Transform t, float y, float duration) => Vector3Tween(t, TweenProperty.Position, new Vector3(0, y, 0), duration, AxisMask.Y);

    public static Tween TweenMoveZ(this Transform t, float z, float duration) => Vector3Tween(t, TweenProperty.Position, new Vector3(0, 0, z), duration, AxisMask.Z);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => Vector3Tween(t, TweenProperty.LocalPosition, to, duration);

    public static Tween TweenLocalMoveX(this Transform t, float x, float duration) => Vector3Tween(t, TweenProperty.LocalPosition, new Vector3(x, 0, 0), duration, AxisMask.X);

    public static Tween TweenLocalMoveY(this Transform t, float y, float duration) => Vector3Tween(t, TweenProperty.LocalPosition, new Vector3(0, y, 0), duration, AxisMask.Y);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => Vector3Tween(t, TweenProperty.LocalScale, to, duration);

    /// <summary>
    /// One number fills all three axes: 2 becomes (2, 2, 2).
    /// </summary>
    public static Tween TweenScale(this Transform t, float uniform, float duration) => Vector3Tween(t, TweenProperty.LocalScale, new Vector3(uniform), duration);

    /// <summary>Turns to a world rotation the short way round.</summary>
    public static Tween TweenRotate(this Transform t, Quaternion to, float duration) => RotationTween(t, TweenProperty.Rotation, to, duration);

    /// <summary>Turns to world Euler angles in degrees (x, y, z), the short way round.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        RotationTween(t, TweenProperty.Rotation, FromEuler(eulerDegrees), duration);

    public static Tween TweenLocalRotate(this Transform t, Quaternion to, float duration) => RotationTween(t, TweenProperty.LocalRotation, to, duration);

    public static Tween TweenLocalRotate(this Transform t, Vector3 eulerDegrees, float duration) =>
        RotationTween(t, TweenProperty.LocalRotation, FromEuler(eulerDegrees), duration);

    public static Tween TweenAnchorPos(this RectTransform t, Vector2 to, float duration)
    {
        var tw = Tweens.New(TweenValueKind.Vector2, duration, t, TweenProperty.AnchoredPosition);
        // The two components sit in X and Y of the shared Vector4; Z and W are zero filler.
        tw.end = new Vector4(to, 0, 0);
        return new Tween(tw);
    }

    public static Tween TweenSizeDelta(this RectTransform t, Vector2 to, float duration)
    {
        var tw = Tweens.New(TweenValueKind.Vector2, duration, t, TweenProperty.SizeDelta);
        tw.end = new Vector4(to, 0, 0);
        return new Tween(tw);
    }

    public static Tween TweenColor(this Graphic g, Color to, float duration)
    {
        var tw = Tweens.New(TweenValueKind.Color, duration, g, TweenProperty.GraphicColor);
        tw.end = Tweener.FromColor(to);
        return new Tween(tw);
    }

    public static Tween TweenFade(this Graphic g, float alpha, float duration) => FloatTween(g, TweenProperty.GraphicAlpha, alpha, duration);

    public static Tween TweenFade(this CanvasGroup group, float alpha, float duration) => FloatTween(group, TweenProperty.CanvasGroupAlpha, alpha, duration);

    /// <summary>Kills the tweens of this component (or of every component of its object with <paramref name="wholeObject"/>).</summary>
    public static int KillTweens(this Component c, bool complete = false, bool wholeObject = false)
    {
        // Tweens are matched by component, so a move on the transform and a fade on a graphic of
        // the same object have different targets; only the whole-object form stops both, and it
        // returns the sum of the counts.
        if (!wholeObject) return Tweens.Kill(c, complete);
        var n = 0;
        foreach (var component in c.GameObject.Components) n += Tweens.Kill(component, complete);
        return n;
    }

    /// <summary>
    /// The library call takes yaw, pitch and roll, so Y comes first, then X, then Z, all in
    /// radians: (0, 90, 0) becomes a yaw of about 1.571.
    /// </summary>
    internal static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        // Applied z, then x, then y, as a transform's Euler angles are.
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    /// <summary>
    /// Shared by moves and scales; the default mask moves all three axes, and the single-axis
    /// methods narrow it.
    /// </summary>
    private static Tween Vector3Tween(Transform t, TweenProperty property, Vector3 to, float duration, AxisMask axes = AxisMask.All)
    {
        var tw = Tweens.New(TweenValueKind.Vector3, duration, t, property);
        tw.axes = axes;
        tw.end = new Vector4(to, 0);
        return new Tween(tw);
    }

    private static Tween RotationTween(Transform t, TweenProperty property, Quaternion to, float duration)
    {
        var tw = Tweens.New(TweenValueKind.Quaternion, duration, t, property);
        // Scaled to unit length, as a rotation needs, so callers may pass a quaternion of any
        // non-zero length.
        tw.end = Tweener.FromQuaternion(Quaternion.Normalize(to));
        return new Tween(tw);
    }

    private static Tween FloatTween(Component target, TweenProperty property, float to, float duration)
    {
        var tw = Tweens.New(TweenValueKind.Float, duration, target, property);
        // The single value goes in X; the rest is zero filler.
        tw.end = new Vector4(to, 0, 0, 0);
        return new Tween(tw);
    }
}
