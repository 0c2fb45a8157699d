namespace Harborlin.UI;

/// <summary>Float comparison with a tolerance relative to the magnitudes.</summary>
internal static class FloatComparison
{
    /// <summary>The difference is below a millionth of the larger magnitude (and at least a few of the smallest floats).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8 * float.Epsilon);
}
