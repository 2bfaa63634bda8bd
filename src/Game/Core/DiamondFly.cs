using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Core;

/// <summary>A coin icon that, each time it is activated, arcs from a scattered start to <see cref="des"/>.</summary>
public class DiamondFly : Component
{
    /// <summary>Length of the flight, and the earliest start.</summary>
    public const float FlightSeconds = 0.5f, EarliestStart = 0.2f;

    public UiRect? rTransform;
    /// <summary>Destination in the parent's local coordinates.</summary>
    public Vector3 des;
    public float speed;
    public float amountPos;
    public float timeStart = 0.8f;
    public int diamond;
    public float pointOriginY;
    public Action<int>? OnCompleteJump;

    [NotCopied] readonly Vector3[] path = new Vector3[2];

    protected override void OnEnabled()
    {
        var t = Transform;
        t.KillTweens();
        var start = new Vector2(0f, pointOriginY)
            + new Vector2(Rng.Range(-amountPos, amountPos), Rng.Range(-50, 50));
        SetLocal(start);
        // Stored back on purpose: later activations of the same icon start sooner.
        timeStart = Rng.Range(EarliestStart, timeStart);

        var c = Rng.Range(200, 300);
        var d = Rng.Range(-1, 2);
        var f = Rng.Range(-100, 100);
        var own = t.LocalPosition;
        path[0] = new Vector3((des.X + own.X) / 2f + c * d, (des.Y + own.Y) / 2f + f, 0f);
        path[1] = des;
        t.TweenLocalPath(path, FlightSeconds, PathType.CatmullRom, 10).SetDelay(timeStart).OnComplete(Arrive);
    }

    void Arrive()
    {
        OnCompleteJump?.Invoke(diamond);
        SceneObject.SetActive(false);
    }

    void SetLocal(Vector2 p)
    {
        if (rTransform.Alive()) rTransform.anchoredPosition = p;
        else Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
    }
}
