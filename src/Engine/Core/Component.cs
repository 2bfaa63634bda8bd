using System.Collections;
using System.Diagnostics.CodeAnalysis;
using NineTrials.Engine.Physics;

namespace NineTrials.Engine;

/// <summary>Fields marked with this are working state that a template copy must not share.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Behaviour attached to a scene object. Hooks run in the world's frame order:
/// created (first activation), enabled, start (before its first frame or fixed step),
/// fixed step, frame, late frame, disabled, destroyed.
/// </summary>
public abstract class Component
{
    SceneObject? owner;
    bool enabled = true;
    internal bool created, live, started, destroyed, startQueued;
    internal int frameSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal HookMask hooks;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Enabled and on an object that is active in the hierarchy: its hooks run.</summary>
    public bool IsActiveAndEnabled => live;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.World?.UpdateLiveState(this);
        }
    }

    internal void Attach(SceneObject o)
    {
        owner = o;
        hooks = HookMask.For(GetType());
    }

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStart() { }
    protected virtual void OnFixedStep() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }

    // The last delayed call's name and delegate: a component that keeps invoking the same method
    // (a shot hiding itself after each flight) makes its delegate once.
    internal string? invokeName;
    internal Action? invokeCall;

    /// <summary>
    /// The component is in the world but switched off (a ragdoll or an effect waiting for its moment):
    /// an engine part makes here what it would otherwise make when switched on in play.
    /// </summary>
    internal virtual void PrepareWhileOff() { }

    // The world calls hooks through these, so game code overrides plain protected methods.
    internal void CallCreated() => OnCreated();
    internal void CallEnabled() => OnEnabled();
    internal void CallStart() => OnStart();
    internal void CallFixedStep() => OnFixedStep();
    internal void CallFrame() => OnFrame();
    internal void CallLateFrame() => OnLateFrame();
    internal void CallDisabled() => OnDisabled();
    internal void CallDestroyed() => OnDestroyed();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // ---- timed sequences -------------------------------------------------------------

    /// <summary>Runs an iterator at once up to its first wait, then resumes it on later frames.</summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        var w = SceneObject.World;
        if (w == null || !SceneObject.ActiveInHierarchy || destroyed)
        {
            Log.Warn($"Sequence not started: '{Name}' ({GetType().Name}) is not active in the scene.");
            return Sequence.Finished;
        }
        return w.Sequences.Start(this, routine);
    }

    public void StopSequence(Sequence? sequence) => sequence?.Stop();
    public void StopAllSequences() => SceneObject.World?.Sequences.StopAll(this);

    // ---- delayed calls by method name ------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Current.Invokes.Add(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) => World.Current.Invokes.Add(this, methodName, delay, repeatRate);

    public void CancelInvoke(string methodName) => SceneObject.World?.Invokes.Cancel(this, methodName);
    public void CancelInvoke() => SceneObject.World?.Invokes.Cancel(this, null);
    public bool IsInvoking(string methodName) => SceneObject.World?.Invokes.IsPending(this, methodName) ?? false;
    public bool IsInvoking() => SceneObject.World?.Invokes.IsPending(this, null) ?? false;

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}

/// <summary>Presence tests that also treat destroyed objects as missing.</summary>
public static class PresenceExtensions
{
    public static bool Alive([NotNullWhen(true)] this Component? c) => c != null && !c.IsDestroyed;
    public static bool Alive([NotNullWhen(true)] this SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool Alive([NotNullWhen(true)] this Transform? t) => t != null && !t.SceneObject.IsDestroyed;
}

[Flags]
internal enum HookMaskFlags { None = 0, Frame = 1, Fixed = 2, Late = 4 }

internal readonly struct HookMask
{
    static readonly Dictionary<Type, HookMask> cache = new();
    static readonly object gate = new();
    public readonly HookMaskFlags Flags;

    HookMask(HookMaskFlags f) => Flags = f;

    public bool Frame => (Flags & HookMaskFlags.Frame) != 0;
    public bool Fixed => (Flags & HookMaskFlags.Fixed) != 0;
    public bool Late => (Flags & HookMaskFlags.Late) != 0;

    // Components that never override a per-frame hook are left out of that hook's list entirely.
    public static HookMask For(Type t)
    {
        lock (gate)
        {
            if (cache.TryGetValue(t, out var m)) return m;
            var f = HookMaskFlags.None;
            if (Overrides(t, "OnFrame")) f |= HookMaskFlags.Frame;
            if (Overrides(t, "OnFixedStep")) f |= HookMaskFlags.Fixed;
            if (Overrides(t, "OnLateFrame")) f |= HookMaskFlags.Late;
            m = new HookMask(f);
            cache[t] = m;
            return m;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Component) && mi.DeclaringType != typeof(Component);
    }
}
