using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.BoardView;

/// <summary>The hard-level vines: reveal groups and their timing, hide, restart, the material at the end, anchors and sway.</summary>
public sealed class VinesTests
{
    private static (VinesAnimator Vines, VineRenderer[] Pieces, Material Material) Rig(int pieces)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -3000f);
        var root = new GameObject("Vines");
        var material = new Material(VineArt.Shader, "Vine");
        var list = new VineRenderer[pieces];
        for (var i = 0; i < pieces; i++)
        {
            var piece = new GameObject("Piece" + i, root.Transform).AddComponent<VineRenderer>();
            piece.Sprite = VineArt.Short;
            piece.SharedMaterial = material;
            list[i] = piece;
        }

        new GameObject("Anchor", root.Transform).AddComponent<VineAnchor>();
        var vines = root.AddComponent<VinesAnimator>();
        vines.FetchAll();
        vines.Inject(camera);
        vines.Initialize();
        return (vines, list, material);
    }

    [Fact]
    public void Seven_vines_grow_in_three_staggered_groups_and_keep_the_whole_vine_in_their_material()
    {
        using var host = new TestHost();
        var (vines, pieces, material) = Rig(7);
        Assert.All(pieces, p => Assert.False(p.Enabled));
        vines.DoReveal();
        Assert.Equal([[0, 3, 6], [1, 4], [2, 5]], vines.LastGroups.Select(g => g.Select(r => Array.IndexOf(pieces, (VineRenderer)r)).ToArray()).ToArray());
        Assert.All(pieces, p => Assert.True(p.Enabled && p.Appear == 0f));
        Assert.Equal(0.85f, vines.Anchors[0].Transform.LocalScale.X, 3);

        // Group 0 starts at once, group 2 only after 0.2 s.
        host.Advance(TimeSpan.FromSeconds(0.15));
        Assert.True(pieces[0].Appear > 0.2f);
        Assert.Equal(0f, pieces[2].Appear);
        host.Advance(TimeSpan.FromSeconds(1.0));
        Assert.False(vines.IsRevealing);
        Assert.All(pieces, p => Assert.False(p.HasPropertyBlock));
        Assert.Equal(1f, material.GetFloat(VinesAnimator.VineShaderAppearParam));
        Assert.All(pieces, p => Assert.Equal(1f, p.Appear));

        // A second reveal starts again from nothing through the groups' blocks.
        vines.DoReveal();
        Assert.All(pieces, p => Assert.Equal(0f, p.Appear));
        Assert.Equal(0.85f, vines.Anchors[0].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Hide_during_a_reveal_leaves_every_vine_off_and_every_anchor_whole()
    {
        using var host = new TestHost();
        var (vines, pieces, _) = Rig(4);
        vines.DoReveal();
        host.Advance(TimeSpan.FromSeconds(0.2));
        vines.Hide();
        Assert.False(vines.IsRevealing);
        Assert.All(pieces, p => Assert.False(p.Enabled));
        Assert.Equal(1f, vines.Anchors[0].Transform.LocalScale.X, 3);
        host.Advance(TimeSpan.FromSeconds(1));
        Assert.All(pieces, p => Assert.False(p.Enabled));
    }

    [Fact]
    public void An_anchor_follows_its_point_of_view_and_a_waft_sways_about_its_start()
    {
        using var host = new TestHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -3000f);
        var anchor = new GameObject("Anchor").AddComponent<VineAnchor>();
        anchor.X = 1f;
        anchor.Y = 1f;
        anchor.Z = 1000f;
        anchor.ApplyAnchor(null);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "VineAnchor[Anchor] called to apply with a null camera");
        anchor.ApplyAnchor(camera, Vector2.Zero);
        host.Frames(1);
        var corner = camera.ScreenToWorldPoint(new Vector3(camera.PixelWidth, camera.PixelHeight, 1000f));
        Assert.Equal(corner.X, anchor.Transform.LocalPosition.X, 1);
        Assert.Equal(corner.Y, anchor.Transform.LocalPosition.Y, 1);

        var waft = new GameObject("Waft").AddComponent<VineWaft>();
        waft.Transform.LocalEulerAngles = new Vector3(0f, 0f, 0f);
        waft.RotationAngle = new Vector3(0f, 0f, 10f);
        var angles = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            host.Frames(3);
            var z = waft.Transform.LocalEulerAngles.Z;
            angles.Add(z > 180f ? z - 360f : z);
        }

        Assert.True(angles.Max() > 5f && angles.Min() < -5f, "the waft swings both ways");
        Assert.All(angles, a => Assert.InRange(a, -10.01f, 10.01f));
    }

    // Where a waft stands at the current game time: the same arithmetic as the waft's own, from the rotation it started with.
    private static Quaternion SwayedAt(VineWaft waft, Quaternion start)
    {
        var w = waft.SinePower * MathF.Sin(waft.Offset + waft.SineSpeed * Time.GameTime);
        var euler = waft.RotationAngle * w * (MathF.PI / 180f);
        return Quaternion.CreateFromYawPitchRoll(euler.Y, euler.X, euler.Z) * start;
    }

    // When the vines are shown: after one or many hidden frames a reveal between frames, a reveal after a hide, or a
    // reveal made inside a frame by a component's update (the wafts ran before it in that frame). Each frame's end (the
    // picture drawn) is compared with where an anchor and a waft that never stopped would be.
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(37, false, false)]
    [InlineData(37, true, false)]
    [InlineData(37, false, true)]
    public void Hidden_vines_stand_still_and_are_where_always_moving_anchors_and_wafts_would_be_from_the_frame_they_show(int hiddenFrames, bool hideFirst, bool revealInAFrame)
    {
        using var host = new TestHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -3000f);
        var vines = VinesAnimator.Create(new GameObject("Scene").Transform, camera);
        var wafts = vines.Wafts;
        Assert.Equal(8, wafts.Length);
        var starts = wafts.Select(w => w.Transform.LocalRotation).ToArray();
        var anchors = vines.Anchors;
        Assert.Equal(4, anchors.Length);
        var placed = anchors.Select(a => a.Transform.LocalPosition).ToArray();

        // The view moves while the vines are hidden: anchors that stood still are somewhere else than its points.
        camera.Transform.Position = new Vector3(40f, -25f, -3000f);
        host.Frames(hiddenFrames);
        Assert.All(wafts, w => Assert.True(w.PiecesHidden));
        Assert.All(anchors, a => Assert.True(a.PiecesHidden));
        Assert.Equal(starts, wafts.Select(w => w.Transform.LocalRotation).ToArray());
        Assert.Equal(placed, anchors.Select(a => a.Transform.LocalPosition).ToArray());
        if (hideFirst)
        {
            vines.DoReveal();
            host.Frames(5);
            vines.Hide();
            host.Frames(11);
        }

        if (revealInAFrame)
        {
            new GameObject("Revealer").AddComponent<RevealOnUpdate>().Vines = vines;
            host.Frames(1);
        }
        else
        {
            vines.DoReveal();
        }

        for (var frame = 0; frame < 90; frame++)
        {
            Assert.All(vines.AllVines, v => Assert.True(v.Enabled));
            for (var i = 0; i < wafts.Length; i++) Assert.Equal(SwayedAt(wafts[i], starts[i]), wafts[i].Transform.LocalRotation);
            foreach (var a in anchors)
            {
                var point = new Vector3((a.X + a.AdditivePos.X) * camera.PixelWidth, (a.Y + a.AdditivePos.Y) * camera.PixelHeight, a.Z);
                Assert.Equal(camera.ScreenToWorldPoint(point), a.Transform.LocalPosition);
            }
            host.Frames(1);
        }
    }

    /// <summary>Reveals the vines from its first update, late in the update list (after the wafts).</summary>
    private sealed class RevealOnUpdate : Component
    {
        public VinesAnimator? Vines { get; set; }

        protected internal override void Update()
        {
            if (Vines is not { } vines) return;
            Vines = null;
            vines.DoReveal();
        }
    }
}
