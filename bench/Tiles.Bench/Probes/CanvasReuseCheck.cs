#if DEBUG_SCENES
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Platform.Rendering;
using Platform.UI;

namespace Tiles.Bench;

/// <summary>
/// Checks, frame by frame in the scenes a player sees (headless), that the frame's draw list with the canvases' and the
/// world renderers' kept drawings reused is exactly the list a fresh walk of the canvases and a call of every renderer
/// build, with the same raycast targets and draw indices, and counts the canvases and renderers that reused their
/// drawing, those drawn afresh and the frames whose renderers had to be sorted again; and that the graphics left out as
/// wholly outside their clip are the only difference from a frame that draws them, each drawing no pixel. Run with
/// dotnet run -c Release -p:DebugScenes=true --project bench/Tiles.Bench -- check-canvas-reuse [FRAMES] [SCENARIO ...]
/// </summary>
internal static class CanvasReuseCheck
{
    public static int Run(int frames, IReadOnlyList<string> scenarios)
    {
        var failed = 0;
        foreach (var scenario in scenarios.Count > 0 ? scenarios : PlayerSceneDriver.Scenarios.Where(s => s != "splash"))
        {
            var (host, tree) = PlayerSceneProbe.Start(scenario);
            using (host)
            {
                var previous = SynchronizationContext.Current;
                PlayerSceneProbe.RunToSteady(host, tree, scenario);
                var ui = UiRuntime.For(host.Engine);
                var builder = ui.Builder;
                var reusedBefore = builder.CanvasDrawingsReused;
                var renderersReusedBefore = builder.RendererDrawingsReused;
                var renderersCalledBefore = builder.RenderersCalled;
                var sortsBefore = builder.RendererSorts;
                var walked = 0;
                var framesAllReused = 0;
                var differ = 0;
                var renderersFresh = 0;
                var leftOut = 0;
                var renderersReusedByChecks = 0;
                var leftOutWrong = 0;
                for (var f = 0; f < frames; f++)
                {
                    host.Engine.RunFrame();
                    var calledInFrame = builder.RenderersCalled;
                    walked += builder.LastWalked.Count;
                    if (builder.LastWalked.Count == 0) framesAllReused++;
                    var kept = Describe(ui.DrawList, builder);
                    builder.ReuseUnchangedCanvases = false;
                    builder.ReuseUnchangedRenderers = false;
                    try
                    {
                        ui.DrawList.Begin(ui.ScreenWidth, ui.ScreenHeight);
                        builder.Build(ui.DrawList, ui.MainCamera);
                        ui.DrawList.Sort();
                    }
                    finally
                    {
                        builder.ReuseUnchangedCanvases = true;
                        builder.ReuseUnchangedRenderers = true;
                    }
                    if (Describe(ui.DrawList, builder) != kept) differ++;
                    renderersFresh += builder.RenderersCalled - calledInFrame;
                    // The same frame with nothing left out: the commands left out must be all that differs, and draw nothing.
                    var drawn = Commands(ui.DrawList);
                    var calledBeforeFull = builder.RenderersCalled;
                    var reusedBeforeFull = builder.RendererDrawingsReused;
                    builder.LeaveOutClipped = false;
                    try
                    {
                        ui.DrawList.Begin(ui.ScreenWidth, ui.ScreenHeight);
                        builder.Build(ui.DrawList, ui.MainCamera);
                        ui.DrawList.Sort();
                    }
                    finally { builder.LeaveOutClipped = true; }
                    renderersFresh += builder.RenderersCalled - calledBeforeFull;
                    renderersReusedByChecks += builder.RendererDrawingsReused - reusedBeforeFull;
                    var all = Commands(ui.DrawList);
                    var shown = new List<string>();
                    var commands = ui.DrawList.Commands;
                    for (var i = 0; i < commands.Length; i++)
                    {
                        if (drawn.Contains(all[i])) { shown.Add(all[i]); continue; }
                        leftOut++;
                        if (!DrawsNothing(ui.DrawList, commands[i])) leftOutWrong++;
                    }
                    if (!shown.SequenceEqual(drawn)) leftOutWrong++;
                }
                var renderersReused = builder.RendererDrawingsReused - renderersReusedBefore - renderersReusedByChecks;
                var renderersCalled = builder.RenderersCalled - renderersCalledBefore - renderersFresh;
                var reused = builder.CanvasDrawingsReused - reusedBefore;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{scenario}: {frames} frames, canvases reused {reused}, walked {walked}, frames with every canvas reused {framesAllReused}, renderers reused {renderersReused}, called {renderersCalled}, renderer sorts {builder.RendererSorts - sortsBefore}, frames unlike a fresh walk {differ}, commands left out {leftOut}, of them or frames wrongly {leftOutWrong}"));
                if (differ > 0 || leftOutWrong > 0) failed++;
                SynchronizationContext.SetSynchronizationContext(previous);
            }
        }
        return failed == 0 ? 0 : 1;
    }

    // Each command with what it draws but not its place in the list (a command left out before it moves it).
    private static List<string> Commands(DrawList list)
    {
        var result = new List<string>();
        foreach (ref readonly var c in list.Commands)
        {
            var text = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"{c.Kind} {c.SortKey} {c.HasClip} {c.Clip} {c.Text} "));
            text.Append(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.Texture)).Append(' ')
                .Append(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.Owner)).Append(' ')
                .Append(Convert.ToHexString(MemoryMarshal.AsBytes(list.VerticesOf(c))));
            foreach (var g in list.GlyphsOf(c))
                text.Append(string.Create(CultureInfo.InvariantCulture, $"{g.Codepoint} {g.Position.X:R} {g.Position.Y:R} {g.Size:R} {g.Color} {g.Bold};"));
            result.Add(text.ToString());
        }
        return result;
    }

    // Every vertex beyond one side of the clip by more than a pixel: the window's scissor lets none of it through.
    private static bool DrawsNothing(DrawList list, in DrawCommand c)
    {
        if (!c.HasClip || c.Kind != DrawCommandKind.Triangles) return false;
        var clip = c.Clip;
        var v = list.VerticesOf(c).ToArray();
        return v.All(p => p.Position.X < clip.X - 1) || v.All(p => p.Position.X > clip.XMax + 1)
            || v.All(p => p.Position.Y < clip.Y - 1) || v.All(p => p.Position.Y > clip.YMax + 1);
    }

    private static string Describe(DrawList list, FrameBuilder builder)
    {
        var text = new StringBuilder();
        foreach (var t in builder.DrawnTargets)
            text.Append(string.Create(CultureInfo.InvariantCulture, $"target {System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t.Graphic)} {t.Graphic.Depth} {t.HasClip} {t.Clip}\n"));
        foreach (ref readonly var c in list.Commands)
        {
            text.Append(string.Create(CultureInfo.InvariantCulture, $"{c.Kind} {c.Sequence} {c.SortKey} {c.HasClip} {c.Clip} {c.Start}+{c.Count} {c.Text} "));
            text.Append(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.Texture)).Append(' ')
                .Append(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.Font)).Append(' ')
                .Append(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.Owner)).Append(' ')
                .Append((c.Owner as Graphic)?.Depth ?? -1).Append('\n');
            text.Append(Convert.ToHexString(MemoryMarshal.AsBytes(list.VerticesOf(c)))).Append('\n');
            foreach (var g in list.GlyphsOf(c))
                text.Append(string.Create(CultureInfo.InvariantCulture, $"{g.Codepoint} {g.Position.X:R} {g.Position.Y:R} {g.Size:R} {g.Color} {g.Bold};"));
            text.Append('\n');
        }
        return text.ToString();
    }
}
#endif
