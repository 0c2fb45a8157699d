using System.Numerics;
using Platform;
using Platform.Scene;

namespace Tiles;

/// <summary>Rocks its object back and forth: a sine of the game time times the rotation, on top of the rotation it started with.</summary>
public sealed class VineWaft : Component
{
    private Quaternion baseRotation;
    private float offset;

    public float SinePower { get; set; } = 1f;

    public float SineSpeed { get; set; } = 1f;

    /// <summary>Rotation axis and amplitude in degrees, as Euler angles.</summary>
    public Vector3 RotationAngle { get; set; } = new(0f, 0f, 1f);

    /// <summary>The phase; drawn each time the component is enabled (tests set it).</summary>
    public float Offset
    {
        get => offset;
        set => offset = value;
    }

    public static Random Random { get; set; } = new(0x0f1e);

    protected override void Awake() => baseRotation = Transform.LocalRotation;

    protected override void OnEnable() => offset = (float)Random.NextDouble();

    protected override void Update()
    {
        var w = SinePower * MathF.Sin(offset + SineSpeed * Time.GameTime);
        var euler = RotationAngle * w * (MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(euler.Y, euler.X, euler.Z) * baseRotation;
    }
}
