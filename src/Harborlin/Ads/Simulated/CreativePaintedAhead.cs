using Platform;
using Platform.Runtime;

namespace Harborlin.Ads.Simulated;

/// <summary>
/// A creative's drawing painted as the engine's background work while its load waits for its answer, so the frame the
/// ad arrives on takes the pixels made instead of painting them. Its owner takes the pixels once, or drops it (a
/// destroyed banner, another load); a drop cancels a painting not finished, whose pixels then go nowhere.
/// </summary>
internal sealed class CreativePaintedAhead
{
    private readonly CancellationTokenSource cancel = new();
    private readonly Task<byte[]> pixels;

    private CreativePaintedAhead(Color from, Color to, bool rounded)
    {
        From = from;
        To = to;
        Rounded = rounded;
        pixels = BackgroundWork.Start("ad creative painted ahead", _ => SimulatedAdScreenView.PaintCreative(from, to, rounded), cancel.Token);
    }

    /// <summary>Starts painting the creative of <paramref name="from"/> to <paramref name="to"/> (a card when <paramref name="rounded"/>, else a strip).</summary>
    public static CreativePaintedAhead Start(Color from, Color to, bool rounded) => new(from, to, rounded);

    public Color From { get; }

    public Color To { get; }

    public bool Rounded { get; }

    /// <summary>True once the painting ended, made, failed or cancelled.</summary>
    public bool Ended => pixels.IsCompleted;

    /// <summary>True once it was cancelled (dropped before its painting ended).</summary>
    public bool Cancelled => pixels.IsCanceled;

    /// <summary>The pixels when the painting is of this look and made by now; null otherwise (the caller paints them itself).</summary>
    public byte[]? PixelsFor(Color from, Color to, bool rounded) =>
        pixels.IsCompletedSuccessfully && from == From && to == To && rounded == Rounded ? pixels.Result : null;

    /// <summary>Lets the painting go: a running one is cancelled and what it makes is not kept.</summary>
    public void Drop()
    {
        if (!pixels.IsCompleted) cancel.Cancel();
    }
}
