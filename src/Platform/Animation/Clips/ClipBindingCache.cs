using System.Runtime.CompilerServices;
using Platform.Scene;

namespace Platform.Animation;

/// <summary>The bindings of the clips played on one root object, made once per clip (again after the clip changed).</summary>
internal sealed class ClipBindingCache
{
    private static readonly ConditionalWeakTable<GameObject, ClipBindingCache> Caches = new();
    private readonly GameObject root;
    private readonly Dictionary<AnimationClip, BoundClip> bound = new(ReferenceEqualityComparer.Instance);

    private ClipBindingCache(GameObject root) => this.root = root;

    internal static ClipBindingCache For(GameObject root) => Caches.GetValue(root, r => new ClipBindingCache(r));

    internal BoundClip Get(AnimationClip clip)
    {
        if (!bound.TryGetValue(clip, out var b) || b.Version != clip.Version)
        {
            b = new BoundClip(clip, root);
            bound[clip] = b;
        }
        return b;
    }
}
