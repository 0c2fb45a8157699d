using System.Numerics;
using Platform.Animation;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>Builds the scene object of a tile view of each type: collider, body animator, body, icon and tint.</summary>
public static class TileViewFactory
{
    public static BaseTileView Create(char tileType, Container container, Transform? parent, TileAnimationsSettings settings)
    {
        var dims = container.Resolve<TileViewSettings>().TileDimensions;
        var go = new GameObject(tileType switch
        {
            TileType.Match4 => "TileViewMatch4",
            TileType.Teleporting => "TileViewTeleporter",
            _ => "TileViewClassic",
        }, parent);
        go.SetActive(false);
        TileViewClassic view = tileType switch
        {
            TileType.Match4 => go.AddComponent<TileViewMatch4>(),
            TileType.Teleporting => go.AddComponent<TileViewTeleporter>(),
            _ => go.AddComponent<TileViewClassic>(),
        };
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(dims.X, dims.Y, 1f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = TileBodyAnimatorController.Shared;
        var bodyAnimator = go.AddComponent<TileViewBodyAnimator>();
        bodyAnimator.Animator = animator;
        bodyAnimator.Settings = settings;
        var fx = go.AddComponent<TileViewBodyFXController>();

        var body = new GameObject(TileBodyAnimatorController.BodyPath, go.Transform);
        var drawer = body.AddComponent<TileBodyRenderer>();
        drawer.Body = TileArt.Body(tileType);
        drawer.FX = fx;
        bodyAnimator.Body = body.Transform;

        view.BodyAnimator = bodyAnimator;
        view.BodyFXController = fx;
        view.Collider = collider;
        view.BodyTransform = body.Transform;
        view.Drawer = drawer;
        if (view is TileViewMatch4 match4)
        {
            var rainbow = go.AddComponent<TileRainbowFXController>();
            drawer.Rainbow = rainbow;
            match4.RainbowFXController = rainbow;
        }

        container.InjectGameObject(go);
        // Each view plays each of its moves once a game at most: its clips are bound now, while the board is dealt,
        // not in the frame a tap first plays them.
        animator.BindClips();
        return view;
    }
}
