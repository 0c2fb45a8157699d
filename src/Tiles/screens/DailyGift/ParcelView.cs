using Platform;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>One parcel of the rig, hanging from its parachute on the parcels' layer.</summary>
public sealed class ParcelView : Component
{
    private readonly List<(SpriteRenderer Renderer, Color Colour)> sprites = new();
    private float alpha = 1f;

    /// <summary>The box (its centre is where the parcel is tapped).</summary>
    public Transform? Box { get; set; }

    public ParachuteColourSetter? Parachute { get; set; }

    public ParcelLineConnector? Cords { get; set; }

    /// <summary>The gift screen's button that follows this parcel's box (a tap on it chooses the parcel).</summary>
    public Platform.UI.Button? Button { get; set; }

    /// <summary>The parcel's place in the rig, where it hangs once it has fallen.</summary>
    public System.Numerics.Vector3 RestPosition { get; set; }

    /// <summary>How opaque the whole parcel is (its sprites and cords).</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            alpha = Math.Clamp(value, 0f, 1f);
            foreach (var (renderer, colour) in sprites) renderer.Color = colour.WithAlpha(colour.A * alpha);
            Cords?.SetAlpha(alpha);
        }
    }

    /// <summary>Takes the parcel's sprites with their own colours, which <see cref="Alpha"/> then fades.</summary>
    public void CollectSprites()
    {
        sprites.Clear();
        foreach (var renderer in GameObject.GetComponentsInChildren<SpriteRenderer>(true)) sprites.Add((renderer, renderer.Color));
    }

    /// <summary>A sprite's colour changed (a parachute took its colours): it is faded from the new one.</summary>
    public void Recolour(SpriteRenderer renderer)
    {
        for (var i = 0; i < sprites.Count; i++)
            if (ReferenceEquals(sprites[i].Renderer, renderer)) sprites[i] = (renderer, renderer.Color.WithAlpha(1f));
        Alpha = alpha;
    }
}
