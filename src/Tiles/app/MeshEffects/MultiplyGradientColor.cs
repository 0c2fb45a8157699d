/*
 * Recolours a mesh by rebuilding it: ModifyMesh reads the triangle stream into one list, cuts each
 * quad into bands at the gradient's keys, and writes the bands back from a second list. TakeColour
 * colours the quad's outer edges from the first and last key, and Between creates the cut edges
 * for the keys in between. Both lists are reused from call to call, so their contents mean nothing
 * outside ModifyMesh. The setters and SetGradientColor mark the vertices dirty so that the mesh is
 * built again.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace Tiles.TileGame.Scripts.Utils.Ui;

/// <summary>
/// Colours an image with a multi-stop gradient: every quad of its mesh is cut into one band per pair of neighbouring
/// colour keys, across (<see cref="IsVertical"/>: left to right) or up (bottom to top). With
/// <see cref="MultiplyVertexColor"/> the key colours multiply the image's own vertex colours instead of replacing them.
/// </summary>
public sealed class MultiplyGradientColor : BaseMeshEffect
{
    private Gradient gradientColor = new();
    private bool isVertical = true;
    private bool multiplyVertexColor;
    private readonly List<UIVertex> input = new();
    private readonly List<UIVertex> output = new();

    /// <summary>
    /// Returns the live object; this class marks the mesh dirty only when a setter or
    /// SetGradientColor runs, not when the returned gradient is edited in place.
    /// </summary>
    public Gradient GradientColor => gradientColor;

    public bool IsVertical
    {
        get => isVertical;
        set { isVertical = value; Graphic?.SetVerticesDirty(); }
    }

    public bool MultiplyVertexColor
    {
        get => multiplyVertexColor;
        set { multiplyVertexColor = value; Graphic?.SetVerticesDirty(); }
    }

    public void SetGradientColor(Gradient gradient)
    {
        // Null becomes a default gradient, so ModifyMesh can read the keys without a null check.
        gradientColor = gradient ?? new Gradient();
        Graphic?.SetVerticesDirty();
    }

    protected override void Awake()
    {
        if (GetComponent<Image>() is null) Platform.Log.Error($"MultiplyGradientColor on '{Name}' needs an Image on the same object.");
    }

    /// <summary>The 8-bit product of two colours: each channel (a × b) shifted right by 8 bits.</summary>
    public static Color32 Multiply(Color32 a, Color32 b) => Color32.Multiply(a, b);

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled) return;
        // The stream has to be copied out before Clear empties the helper.
        vh.GetUIVertexStream(input);
        vh.Clear();
        output.Clear();
        var keys = gradientColor.ColorKeys;
        // A quad is six consecutive vertices, two triangles sharing a diagonal; a trailing group
        // of fewer than six is dropped.
        for (var q = 0; q + 5 < input.Count; q += 6)
        {
            UIVertex start1, start2, end1, end2;
            if (isVertical)
            {
                // Relies on the corner order 0, 1, 2, 2, 3, 0 within the six: offsets 3 and 4 are
                // the third and fourth corners, and offsets 2 and 5 are repeats. Start and end are
                // the opposite edges the gradient runs between.
                start1 = input[q];
                start2 = input[q + 1];
                end1 = input[q + 4];
                end2 = input[q + 3];
            }
            else
            {
                start1 = input[q];
                start2 = input[q + 4];
                end1 = input[q + 1];
                end2 = input[q + 2];
            }
            // Each key after the first emits one band of six vertices, so three keys turn a quad
            // into two bands and 12 vertices. With fewer than two keys nothing is emitted and the
            // mesh ends up empty.
            for (var k = 0; k < keys.Count; k++)
            {
                var key = keys[k];
                if (k == 0)
                {
                    // The first key only colours the starting edge, whatever its time is.
                    TakeColour(ref start1, key.Color);
                    TakeColour(ref start2, key.Color);
                }
                else if (k == keys.Count - 1)
                {
                    // The last key closes the final band at the quad's far edge, and its time is
                    // not read.
                    TakeColour(ref end1, key.Color);
                    TakeColour(ref end2, key.Color);
                    output.Add(start1);
                    output.Add(start2);
                    output.Add(end2);
                    output.Add(end2);
                    output.Add(end1);
                    output.Add(start1);
                }
                else
                {
                    var m2 = Between(start2, end2, key.Time);
                    output.Add(start1);
                    output.Add(start2);
                    output.Add(m2);
                    var m1 = Between(start1, end1, key.Time);
                    output.Add(m2);
                    output.Add(m1);
                    output.Add(start1);
                    // The cut edge becomes the next band's start, so neighbouring bands meet with
                    // identical positions and colours.
                    start1 = m1;
                    start2 = m2;
                }
            }
        }
        vh.AddUIVertexTriangleStream(output);
    }

    private void TakeColour(ref UIVertex v, Color key)
    {
        var c = Color32.From(key);
        v.Color = multiplyVertexColor ? Multiply(v.Color, c) : c;
    }

    /// <summary>
    /// Builds a vertex on the line from a to b. Only X and Y of the two texture coordinates are
    /// interpolated; their Z and W become 0.
    /// </summary>
    private UIVertex Between(in UIVertex a, in UIVertex b, float time)
    {
        var t = Math.Clamp(time, 0f, 1f);
        var v = new UIVertex
        {
            Position = Vector3.Lerp(a.Position, b.Position, t),
            Normal = Vector3.Lerp(a.Normal, b.Normal, t),
            Tangent = Vector4.Lerp(a.Tangent, b.Tangent, t),
            Uv0 = new Vector4(Vector2.Lerp(new Vector2(a.Uv0.X, a.Uv0.Y), new Vector2(b.Uv0.X, b.Uv0.Y), t), 0, 0),
            Uv1 = new Vector4(Vector2.Lerp(new Vector2(a.Uv1.X, a.Uv1.Y), new Vector2(b.Uv1.X, b.Uv1.Y), t), 0, 0),
        };
        var colour = Color32.From(gradientColor.Evaluate(time));
        if (multiplyVertexColor) colour = Multiply(colour, Color32.From(Color.Lerp(a.Color.ToColor(), b.Color.ToColor(), t)));
        v.Color = colour;
        return v;
    }
}
