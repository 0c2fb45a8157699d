using System.Numerics;
using System.Runtime.InteropServices;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.BoardView;

// A kept drawing is given up whenever any texture in the process is destroyed: tests elsewhere destroying
// theirs would make a drawing here that should be kept be drawn again, so these run apart.
[Collection("Global")]
public class TileBodyRendererTests
{
    private static string Frame(TestHost host)
    {
        var list = host.Ui().DrawList;
        var text = new System.Text.StringBuilder();
        foreach (ref readonly var c in list.Commands)
        {
            text.Append(System.FormattableString.Invariant($"{c.Kind} {c.SortKey} {c.Texture?.Name} {(c.Owner as Component)?.Name} {c.Count}\n"));
            text.Append(Convert.ToHexString(MemoryMarshal.AsBytes(list.VerticesOf(c)))).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// A tile drawn again with nothing changed adds its kept drawing; its tint, icon, body, icon place and every frame
    /// of a shine (and the first frame after it) draw afresh, each exactly as calling the renderer draws.
    /// </summary>
    [Fact]
    public void A_tile_redraws_for_each_change_of_tint_icon_body_and_shine_and_otherwise_adds_its_kept_drawing()
    {
        using var host = new TestHost();
        host.Resize(540, 960);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var go = new GameObject("Tile");
        var tile = go.AddComponent<TileBodyRenderer>();
        var fx = go.AddComponent<TileViewBodyFXController>();
        var rainbow = go.AddComponent<TileRainbowFXController>();
        rainbow.Enabled = false; // stepped by hand below
        rainbow.Step(1000f); // the wait before the first shine is over
        tile.Body = new Sprite(new Texture(8, 8, name: "body"), pixelsPerUnit: 8);
        tile.FX = fx;
        tile.Rainbow = rainbow;
        fx.IconTexture = new Sprite(new Texture(4, 4, name: "icon"), pixelsPerUnit: 8);
        var steps = new (string What, Action Change, bool Called)[]
        {
            ("nothing", () => { }, false),
            ("the tint", () => fx.Color = new Color(0.5f, 0.5f, 0.5f), true),
            ("the same tint", () => fx.Color = new Color(0.5f, 0.5f, 0.5f), false),
            ("the icon", () => fx.IconTexture = new Sprite(new Texture(4, 4, name: "icon-2"), pixelsPerUnit: 8), true),
            ("no icon", () => fx.IconTexture = null, true),
            ("the body", () => tile.Body = new Sprite(new Texture(8, 8, name: "body-2"), pixelsPerUnit: 8), true),
            ("the icon's place", () => tile.IconOffset = new Vector2(0.1f, 0.2f), true),
            ("a shine begun", () => rainbow.Step(1f), true),
            ("the shine going on", () => rainbow.Step(1f), true),
            ("the shine over", () => rainbow.Step(1f), true),
            ("nothing after the shine", () => { }, false),
            ("another controller", () => tile.FX = go.AddComponent<TileViewBodyFXController>(), true),
            ("no controller", () => tile.FX = null, true),
            ("nothing after all that", () => { }, false),
        };
        var builder = host.Ui().Builder;
        host.Frames(1);
        foreach (var (what, change, called) in steps)
        {
            change();
            host.Frames(1);
            var kept = Frame(host);
            var calledNow = builder.LastCalled.Contains(tile);
            builder.ReuseUnchangedRenderers = false;
            try { host.Frames(1); }
            finally { builder.ReuseUnchangedRenderers = true; }
            Assert.True(Frame(host) == kept, $"after {what} the frame differs from one that calls the renderer");
            Assert.True(calledNow == called, $"after {what} the renderer was {(calledNow ? "" : "not ")}called");
        }
    }
}
