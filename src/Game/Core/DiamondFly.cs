using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Core;

/// <summary>A coin icon that, each time it is activated, arcs from a scattered start to <see cref="des"/>.</summary>
public class DiamondFly : Component
{
    public UiRect? rTransform;
    public Vector3 des;
    public float speed;
    public float amountPos;
    public float timeStart = 0.8f;
    public int diamond;
    public float pointOriginY;
    public Action<int>? OnCompleteJump;

    protected override void OnEnabled() { }
}
