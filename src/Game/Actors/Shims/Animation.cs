// Stand-in for the animation controller until its branch lands; removed on merge.
namespace NineTrials.Engine.Animation;

public sealed class AnimationController : Component
{
    public float speed = 1f;
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, bool> bools = new();
    /// <summary>
    /// Triggers share the bool table and stay true until cleared: MoveCharacter.StopMove sets Idle
    /// this way, and the next Move clears it through SetBool.
    /// </summary>
    public void SetTrigger(string name) => bools[name] = true;
    public void ResetTrigger(string name) => bools[name] = false;
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => floats[name] = value;
    /// <summary>
    /// A name not yet set reads as 0, as GetBool reads false.
    /// </summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
}
