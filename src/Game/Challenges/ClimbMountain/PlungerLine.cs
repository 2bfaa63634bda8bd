using System.Numerics;
using NineTrials.Engine;

namespace NineTrials.Game.Challenges.ClimbMountain;

/// <summary>
/// The plunger's cord from the climber's hand to where the plunger flew: it shoots out, and stays
/// while the plunger holds, or snaps back after a miss.
/// </summary>
public sealed class PlungerLine : Component
{
    /// <summary>Seconds for the plunger to reach the wall, and for a miss to come back.</summary>
    public const float ShootSeconds = 0.07f, MissHoldSeconds = 0.12f;

    public Transform? hand;
    /// <summary>A cord one unit long along its +z, scaled to the distance.</summary>
    public Transform? cord;
    /// <summary>The rubber cup at the far end.</summary>
    public Transform? cup;

    [NotCopied] Vector3 target;
    [NotCopied] float shotAt;
    [NotCopied] bool showing, sticking;

    public bool Showing => showing;
    public bool Sticking => showing && sticking;
    public Vector3 Target => target;

    protected override void OnStart() => Show(false);

    /// <summary>The plunger flies to <paramref name="point"/> and holds there.</summary>
    public void Stick(Vector3 point) => Fire(point, true);

    /// <summary>The plunger flies to <paramref name="point"/>, finds nothing and comes back.</summary>
    public void Miss(Vector3 point) => Fire(point, false);

    public void Hide()
    {
        showing = false;
        Show(false);
    }

    void Fire(Vector3 point, bool stick)
    {
        target = point;
        sticking = stick;
        shotAt = Time.Elapsed;
        showing = true;
        Show(true);
        Place();
    }

    protected override void OnLateFrame()
    {
        if (!showing) return;
        if (!sticking && Time.Elapsed - shotAt >= ShootSeconds + MissHoldSeconds)
        {
            Hide();
            return;
        }
        Place();
    }

    void Place()
    {
        if (!hand.Alive()) return;
        var from = hand!.Position;
        var k = Math.Clamp((Time.Elapsed - shotAt) / ShootSeconds, 0f, 1f);
        var to = from + (target - from) * k;
        var d = to - from;
        var len = d.Length();
        if (cord.Alive())
        {
            cord!.Position = from;
            if (len > 1e-4f) cord.Forward = d / len;
            cord.LocalScale = new Vector3(1f, 1f, MathF.Max(len, 1e-3f));
        }
        if (cup.Alive())
        {
            cup!.Position = to;
            if (len > 1e-4f) cup.Forward = d / len;
        }
    }

    void Show(bool on)
    {
        if (cord.Alive() && cord!.SceneObject.ActiveSelf != on) cord.SceneObject.SetActive(on);
        if (cup.Alive() && cup!.SceneObject.ActiveSelf != on) cup.SceneObject.SetActive(on);
    }
}
