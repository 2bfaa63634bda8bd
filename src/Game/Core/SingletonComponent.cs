using NineTrials.Engine;

namespace NineTrials.Game.Core;

/// <summary>
/// A component of which a world holds one: <see cref="Instance"/> resolves through the current
/// world, so several worlds run side by side. A second one destroys its own scene object when
/// created. Long-lived singletons keep their entry when destroyed; per-scene ones clear it.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    public static T? Instance
    {
        get => World.CurrentOrNull?.Singletons.Get<T>();
        set => World.Current.Singletons.Set(value);
    }

    [NotCopied] bool duplicate;

    /// <summary>True on a second copy that is destroying itself; its hooks should do nothing.</summary>
    protected bool IsDuplicate => duplicate;

    /// <summary>Per-scene singletons clear <see cref="Instance"/> when destroyed; the long-lived ones keep it.</summary>
    protected virtual bool ClearOnDestroy => true;

    /// <summary>Registers as <see cref="Instance"/> unless one is alive already; overrides call base first and return if <see cref="IsDuplicate"/>.</summary>
    protected override void OnCreated()
    {
        var world = SceneObject.World ?? World.Current;
        var current = world.Singletons.Get<T>();
        if (current.Alive() && current != this)
        {
            duplicate = true;
            SceneObject.Destroy(SceneObject);
            return;
        }
        world.Singletons.Set((T)this);
    }

    /// <summary>Clears <see cref="Instance"/> if it is this one (per-scene singletons); overrides call base.</summary>
    protected override void OnDestroyed()
    {
        if (duplicate || !ClearOnDestroy) return;
        var world = SceneObject.World ?? World.CurrentOrNull;
        if (world != null && world.Singletons.Get<T>() == this) world.Singletons.Set<T>(null);
    }
}
