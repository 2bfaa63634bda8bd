using NineTrials.Engine;

namespace NineTrials.Game.Core;

/// <summary>A group of flying coin icons started together.</summary>
public class EffectDiamond : Component
{
    public SceneObject[] arrayDiamond = Array.Empty<SceneObject>();
    public int numPerDiamond;
    public SceneObject? textDiamond;

    public void StartEffect() { }
    public void SetOnCompleteJump(Action<int> _callBack) { }
}
