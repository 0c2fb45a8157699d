using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// Rocks its object back and forth: a sine of the game time times the rotation, on top of the rotation it started with.
/// The rotation is a function of the game time alone, so a waft whose vine pieces are all switched off (the vines of a
/// level without them, hidden) does not turn them: nothing shows the turn, and <see cref="Sway"/> puts it where it
/// belongs the moment the pieces are shown again (<see cref="VinesAnimator"/> does at each reveal).
/// </summary>
public sealed class VineWaft : Component
{
    private Quaternion baseRotation;
    private float offset;
    private Renderer[] pieces = [];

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

    /// <summary>Whether it has pieces below it and every one of them is switched off.</summary>
    public bool PiecesHidden => VinesAnimator.AllHidden(pieces);

    protected override void Awake() => baseRotation = Transform.LocalRotation;

    protected override void OnEnable() => offset = (float)Random.NextDouble();

    // The pieces are made with the vines, before their first frame.
    protected override void Start() => pieces = GetComponentsInChildren<Renderer>(true);

    protected override void Update()
    {
        if (PiecesHidden) return;
        Sway();
    }

    /// <summary>Turns the object to where the sine stands at the current game time.</summary>
    public void Sway()
    {
        var w = SinePower * MathF.Sin(offset + SineSpeed * Time.GameTime);
        var euler = RotationAngle * w * (MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(euler.Y, euler.X, euler.Z) * baseRotation;
    }
}
