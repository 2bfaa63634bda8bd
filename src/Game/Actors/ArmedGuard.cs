using NineTrials.Engine;
using NineTrials.Engine.Animation;
using NineTrials.Game.Content;

namespace NineTrials.Game.Actors;

/// <summary>
/// The armed guard. Firing is only its animation: the gun and the muzzle flash are shown by
/// animation events, and no bullet is made here.
/// </summary>
public sealed class ArmedGuard : Component
{
    public AnimationController? mAnimator;
    /// <summary>Which idle pose variant the guard shows.</summary>
    public float blend;
    public SceneObject? gun;
    public SceneObject? muzzle;

    protected override void OnCreated() => mAnimator?.SetFloat(Animations.Blend, blend);

    public void Fire() => mAnimator?.SetTrigger(Animations.Fire);

    public void ShowGun() => gun?.SetActive(true);

    public void ShowMuzzle() => muzzle?.SetActive(true);
}
