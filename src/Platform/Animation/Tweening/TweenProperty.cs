using System.Numerics;

namespace Platform.Animation;

/// <summary>The object properties tweens move without delegates.</summary>
internal enum TweenProperty
{
    Custom,
}

internal sealed partial class Tweener
{
    private bool PropertyTargetAlive() => true;

    private Vector4 ReadProperty() => Vector4.Zero;

    private void WriteProperty(Vector4 value)
    {
    }
}
