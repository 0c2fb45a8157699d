using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// A tween of one value from its start to an end. Values are kept as four floats whatever their kind, and the
/// target's property is read and written by <see cref="TweenProperty"/> without a delegate, so stepping a running
/// tweener never allocates. Tweens of arbitrary values go through a getter and a setter given once at creation.
/// </summary>
internal sealed partial class Tweener : TweenCore
{
    internal TweenProperty property;
    internal TweenValueKind kind;
    internal AxisMask axes = AxisMask.All;
    internal Vector4 start;
    internal Vector4 end;
    internal Vector4 change;
    internal bool isFrom;
    internal bool isRelative;
    internal bool hasExplicitStart;

    internal Func<float>? getFloat;
    internal Action<float>? setFloat;
    internal Func<Vector2>? getVector2;
    internal Action<Vector2>? setVector2;
    internal Func<Vector3>? getVector3;
    internal Action<Vector3>? setVector3;
    internal Func<Color>? getColor;
    internal Action<Color>? setColor;

    internal override bool TargetAlive => PropertyTargetAlive();

    protected override void Capture()
    {
        var current = Read();
        if (isFrom)
        {
            // Runs from the given value to the one the target has now.
            var from = isRelative ? current + end : end;
            end = current;
            start = from;
        }
        else
        {
            if (!hasExplicitStart) start = current;
            if (isRelative) end = start + end;
        }
        if (kind == TweenValueKind.Quaternion && Quaternion.Dot(AsQuaternion(start), AsQuaternion(end)) < 0f)
            end = -end; // the short way round
        change = end - start;
    }

    protected override void ApplyAt(float localTime, int loop, bool forwards)
    {
        var e = Eased(localTime);
        Vector4 value;
        if (kind == TweenValueKind.Quaternion)
        {
            var q = Quaternion.Slerp(AsQuaternion(start), AsQuaternion(end), e);
            value = new Vector4(q.X, q.Y, q.Z, q.W);
        }
        else
        {
            var offset = loopType == LoopType.Incremental ? change * loop : Vector4.Zero;
            value = start + offset + change * e;
        }
        Write(value);
    }

    private Vector4 Read()
    {
        if (property != TweenProperty.Custom) return ReadProperty();
        return kind switch
        {
            TweenValueKind.Float => new Vector4(getFloat!(), 0, 0, 0),
            TweenValueKind.Vector2 => new Vector4(getVector2!(), 0, 0),
            TweenValueKind.Vector3 => new Vector4(getVector3!(), 0),
            TweenValueKind.Color => FromColor(getColor!()),
            _ => Vector4.Zero,
        };
    }

    private void Write(Vector4 value)
    {
        if (property != TweenProperty.Custom)
        {
            WriteProperty(value);
            return;
        }
        switch (kind)
        {
            case TweenValueKind.Float: setFloat!(value.X); break;
            case TweenValueKind.Vector2: setVector2!(new Vector2(value.X, value.Y)); break;
            case TweenValueKind.Vector3: setVector3!(new Vector3(value.X, value.Y, value.Z)); break;
            case TweenValueKind.Color: setColor!(ToColor(value)); break;
        }
    }

    /// <summary>Keeps the components outside <see cref="axes"/> at the target's current values.</summary>
    internal Vector3 Masked(Vector3 current, Vector4 value) => new(
        (axes & AxisMask.X) != 0 ? value.X : current.X,
        (axes & AxisMask.Y) != 0 ? value.Y : current.Y,
        (axes & AxisMask.Z) != 0 ? value.Z : current.Z);

    internal static Vector4 FromColor(Color c) => new(c.R, c.G, c.B, c.A);

    internal static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    internal static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    internal static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal override void Reset()
    {
        base.Reset();
        property = TweenProperty.Custom;
        kind = TweenValueKind.Float;
        axes = AxisMask.All;
        start = end = change = Vector4.Zero;
        isFrom = isRelative = hasExplicitStart = false;
        getFloat = null;
        setFloat = null;
        getVector2 = null;
        setVector2 = null;
        getVector3 = null;
        setVector3 = null;
        getColor = null;
        setColor = null;
    }
}
