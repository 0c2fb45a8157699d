using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

/// <summary>
/// A change marks only the changed transform; the ones below it find out when they are asked. These hold what they
/// are asked for to what the chain of local values gives, and the hit changes a move counts to what lies under it.
/// </summary>
public class TransformChangeTests
{
    // The world matrix as the chain gives it, made from the local values with the transform's own products.
    private static Matrix4x4 FromChain(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * FromChain(t.Parent);
    }

    private static Quaternion Turn(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);

    /// <summary>
    /// Over a tree three levels deep, after each change (a root or a middle transform moved, turned or scaled, a
    /// subtree given another parent with and without keeping its world place, taken out to the root and back, a leaf
    /// placed in world units) and whichever transform is asked first, every transform's world matrix and its inverse are
    /// what the chain gives bit for bit; the world stamp moves for the transforms at and below the change, and only there.
    /// </summary>
    [Fact]
    public void World_matrices_and_stamps_follow_every_change_up_the_chain_whichever_transform_is_asked_first()
    {
        using var host = new TestHost();
        var root = new GameObject("root").Transform;
        var a = new GameObject("a", root).Transform;
        var b = new GameObject("b", a).Transform;
        var c = new GameObject("c", b).Transform;
        var d = new GameObject("d", c).Transform;
        var other = new GameObject("other", root).Transform;
        var otherLeaf = new GameObject("otherLeaf", other).Transform;
        var loose = new GameObject("loose").Transform;
        var all = new[] { root, a, b, c, d, other, otherLeaf, loose };
        root.LocalPosition = new Vector3(100.25f, -40.5f, 0);
        a.LocalPosition = new Vector3(13.37f, 7.1f, 0);
        b.LocalRotation = Turn(0.3f);
        c.LocalScale = new Vector3(1.5f, 0.75f, 1);
        d.LocalPosition = new Vector3(-3.3f, 9.9f, 0.5f);
        other.LocalPosition = new Vector3(-50, 20, 0);
        otherLeaf.LocalPosition = new Vector3(1, 2, 0);

        var steps = new (string What, Action Change, Transform AskFirst, Transform[] Moved)[]
        {
            ("nothing", () => { }, d, []),
            ("the root moved", () => root.LocalPosition = new Vector3(101.5f, -39.25f, 0), d, [root, a, b, c, d, other, otherLeaf]),
            ("the root moved again, the leaf asked first", () => root.LocalPosition = new Vector3(2048.7f, 1000.1f, 0), d, [root, a, b, c, d, other, otherLeaf]),
            ("the root moved again, the root asked first", () => root.LocalPosition = new Vector3(-7.77f, 3.33f, 0), root, [root, a, b, c, d, other, otherLeaf]),
            ("a middle transform turned", () => b.LocalRotation = Turn(-1.1f), d, [b, c, d]),
            ("a middle transform scaled, its parent asked first", () => c.LocalScale = new Vector3(0.5f, 2.5f, 1), b, [c, d]),
            ("a middle transform moved, then its parent", () => { a.LocalPosition = new Vector3(1, 1, 0); _ = d.LocalToWorld; root.LocalRotation = Turn(0.2f); }, otherLeaf,
                [root, a, b, c, d, other, otherLeaf]),
            ("a branch moved", () => other.LocalPosition = new Vector3(-60.5f, 21, 0), otherLeaf, [other, otherLeaf]),
            ("a subtree given another parent, keeping its world place", () => c.SetParent(otherLeaf, worldPositionStays: true), d, [c, d]),
            ("its new parent moved", () => otherLeaf.LocalPosition = new Vector3(4.5f, -2.25f, 0), c, [otherLeaf, c, d]),
            ("its old parent moved", () => b.LocalPosition = new Vector3(9, 9, 0), d, [b]),
            ("the subtree given its old parent back, keeping its local values", () => c.SetParent(b, worldPositionStays: false), d, [c, d]),
            ("the subtree taken out to the root", () => c.SetParent(null, worldPositionStays: true), d, [c, d]),
            ("a root moved under which it no longer is", () => root.LocalPosition = new Vector3(5, 5, 0), d, [root, a, b, other, otherLeaf]),
            ("the subtree put under a loose root", () => c.SetParent(loose, worldPositionStays: false), d, [c, d]),
            ("the loose root turned", () => loose.LocalRotation = Turn(0.7f), d, [loose, c, d]),
            ("the subtree given its parent back", () => c.SetParent(b, worldPositionStays: true), c, [c, d]),
            ("a leaf placed in world units", () => d.Position = new Vector3(300.5f, 200.25f, 0), d, [d]),
            ("a leaf's position and turn set together", () => d.SetLocalPositionAndRotation(new Vector3(1, 2, 3), Turn(2)), root, [d]),
            ("the same values set again", () => { root.LocalPosition = root.LocalPosition; b.LocalRotation = b.LocalRotation; }, d, []),
        };
        foreach (var t in all) _ = t.LocalToWorld;
        foreach (var (what, change, askFirst, moved) in steps)
        {
            var stamps = all.ToDictionary(t => t, t => t.WorldStamp);
            change();
            _ = askFirst.LocalToWorld;
            foreach (var t in all)
            {
                Assert.True(FromChain(t) == t.LocalToWorld, $"after '{what}' the world matrix of '{t.Name}' is not the chain's");
                Assert.True((Matrix4x4.Invert(FromChain(t), out var inverse) ? inverse : Matrix4x4.Identity) == t.WorldToLocal,
                    $"after '{what}' the inverse of '{t.Name}' is not the chain's");
                Assert.True(moved.Contains(t) == (t.WorldStamp != stamps[t]), $"after '{what}' the world stamp of '{t.Name}' {(moved.Contains(t) ? "held" : "moved")}");
            }
        }
    }

    /// <summary>
    /// A move counts as a hit change only when the moved transform or one below it holds something that decides hits,
    /// as those come and go: added to and taken from an object below, brought in and taken out with another parent,
    /// made below, destroyed, and held by the moved object itself.
    /// </summary>
    [Fact]
    public void A_move_is_a_hit_change_exactly_when_something_at_or_under_it_decides_hits()
    {
        using var host = new TestHost();
        var mover = new GameObject("mover").Transform;
        var child = new GameObject("child", mover).Transform;
        var grandchild = new GameObject("grandchild", child).Transform;
        var outside = new GameObject("outside").Transform;
        outside.GameObject.AddComponent<BoxCollider>();
        GameObject? madeBelow = null;
        BoxCollider? added = null;
        var steps = new (string What, Action Change, bool Counts)[]
        {
            ("nothing under it decides hits", () => { }, false),
            ("a collider added two levels below", () => added = grandchild.GameObject.AddComponent<BoxCollider>(), true),
            ("that collider destroyed", () => GameObject.DestroyImmediate(added), false),
            ("an object holding one given the moved object's child as parent", () => outside.SetParent(child), true),
            ("that object taken out again", () => outside.SetParent(null), false),
            ("an object holding one made three levels below", () =>
            {
                madeBelow = new GameObject("made", grandchild);
                new GameObject("deeper", madeBelow.Transform).AddComponent<BoxCollider>();
            }, true),
            ("that object destroyed", () => GameObject.DestroyImmediate(madeBelow), false),
            ("the moved object's subtree moved under another root and back", () =>
            {
                grandchild.SetParent(outside);
                grandchild.SetParent(child);
            }, false),
            ("the moved object holding one itself", () => mover.GameObject.AddComponent<BoxCollider>(), true),
        };
        var x = 0f;
        foreach (var (what, change, counts) in steps)
        {
            change();
            var before = host.Engine.hitVersion;
            mover.LocalPosition = new Vector3(x += 1.5f, 0, 0);
            Assert.True(counts == (host.Engine.hitVersion != before), $"with {what}, the move {(counts ? "was not" : "was")} counted as a hit change");
        }
    }
}
