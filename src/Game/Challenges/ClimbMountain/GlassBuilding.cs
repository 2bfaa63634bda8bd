using NineTrials.Engine;
using NineTrials.Engine.Audio;

namespace NineTrials.Game.Challenges.ClimbMountain;

/// <summary>A glass panel on the wall: sticking a plunger to it shatters it.</summary>
public sealed class GlassBuilding : Component
{
    public SceneObject? glassBroken;
    public SceneObject? glass;
    /// <summary>Played as the panel shatters; optional.</summary>
    public AudioSource? breakSound;

    public bool IsBroken { get; private set; }

    public void Broken()
    {
        IsBroken = true;
        if (glass.Alive()) glass!.SetActive(false);
        if (glassBroken.Alive()) glassBroken!.SetActive(true);
        if (breakSound.Alive()) breakSound!.Play();
    }
}
