using System.Numerics;

namespace Platform.Animation;

/// <summary>The kind of value a tweener moves.</summary>
internal enum TweenValueKind
{
    Float,
    Vector2,
    Vector3,
    Color,
    Quaternion,
}

/// <summary>
/// A tween of one value from its start to an end. Values are kept as four floats whatever their kind, and the
/// target's property is read and written by <see cref="TweenProperty"/> without a delegate, so stepping a running
/// tweener never allocates. Tweens of arbitrary values go through a getter and a setter given once at creation.
/// </summary>
internal sealed partial class Tweener : TweenCore
{
    internal TweenProperty Property;
    internal TweenValueKind Kind;
    internal AxisMask Axes = AxisMask.All;
    internal Vector4 Start;
    internal Vector4 End;
    internal Vector4 Change;
    internal bool IsFrom;
    internal bool IsRelative;
    internal bool HasExplicitStart;

    internal Func<float>? GetFloat;
    internal Action<float>? SetFloat;
    internal Func<Vector2>? GetVector2;
    internal Action<Vector2>? SetVector2;
    internal Func<Vector3>? GetVector3;
    internal Action<Vector3>? SetVector3;
    internal Func<Color>? GetColor;
    internal Action<Color>? SetColor;

    internal override bool TargetAlive => PropertyTargetAlive();

    protected override void Capture()
    {
        var current = Read();
        if (IsFrom)
        {
            // Runs from the given value to the one the target has now.
            var from = IsRelative ? current + End : End;
            End = current;
            Start = from;
        }
        else
        {
            if (!HasExplicitStart) Start = current;
            if (IsRelative) End = Start + End;
        }
        if (Kind == TweenValueKind.Quaternion && Quaternion.Dot(AsQuaternion(Start), AsQuaternion(End)) < 0f)
            End = -End; // the short way round
        Change = End - Start;
    }

    protected override void ApplyAt(float localTime, int loop, bool forwards)
    {
        var e = Eased(localTime);
        Vector4 value;
        if (Kind == TweenValueKind.Quaternion)
        {
            var q = Quaternion.Slerp(AsQuaternion(Start), AsQuaternion(End), e);
            value = new Vector4(q.X, q.Y, q.Z, q.W);
        }
        else
        {
            var offset = LoopType == LoopType.Incremental ? Change * loop : Vector4.Zero;
            value = Start + offset + Change * e;
        }
        Write(value);
    }

    private Vector4 Read()
    {
        if (Property != TweenProperty.Custom) return ReadProperty();
        return Kind switch
        {
            TweenValueKind.Float => new Vector4(GetFloat!(), 0, 0, 0),
            TweenValueKind.Vector2 => new Vector4(GetVector2!(), 0, 0),
            TweenValueKind.Vector3 => new Vector4(GetVector3!(), 0),
            TweenValueKind.Color => FromColor(GetColor!()),
            _ => Vector4.Zero,
        };
    }

    private void Write(Vector4 value)
    {
        if (Property != TweenProperty.Custom)
        {
            WriteProperty(value);
            return;
        }
        switch (Kind)
        {
            case TweenValueKind.Float: SetFloat!(value.X); break;
            case TweenValueKind.Vector2: SetVector2!(new Vector2(value.X, value.Y)); break;
            case TweenValueKind.Vector3: SetVector3!(new Vector3(value.X, value.Y, value.Z)); break;
            case TweenValueKind.Color: SetColor!(ToColor(value)); break;
        }
    }

    /// <summary>Keeps the components outside <see cref="Axes"/> at the target's current values.</summary>
    internal Vector3 Masked(Vector3 current, Vector4 value) => new(
        (Axes & AxisMask.X) != 0 ? value.X : current.X,
        (Axes & AxisMask.Y) != 0 ? value.Y : current.Y,
        (Axes & AxisMask.Z) != 0 ? value.Z : current.Z);

    internal static Vector4 FromColor(Color c) => new(c.R, c.G, c.B, c.A);

    internal static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    internal static Quaternion AsQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    internal static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal override void Reset()
    {
        base.Reset();
        Property = TweenProperty.Custom;
        Kind = TweenValueKind.Float;
        Axes = AxisMask.All;
        Start = End = Change = Vector4.Zero;
        IsFrom = IsRelative = HasExplicitStart = false;
        GetFloat = null;
        SetFloat = null;
        GetVector2 = null;
        SetVector2 = null;
        GetVector3 = null;
        SetVector3 = null;
        GetColor = null;
        SetColor = null;
    }
}

/// <summary>Which components of a position a tween moves (single-axis moves leave the others alone).</summary>
[Flags]
public enum AxisMask
{
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
