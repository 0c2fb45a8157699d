using Platform.Animation;
using Platform.Scene;

namespace Tiles;

/// <summary>The confetti of a completed scrapbook, fired by the screen's clip.</summary>
public sealed class ScrapbookCelebration : Component
{
    public ParticleSystem? confetti;

    public void PlayConfetti()
    {
        if (confetti is null) return;
        confetti.GameObject.SetActive(true);
        confetti.Play();
    }
}
