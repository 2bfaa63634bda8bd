using NineTrials.Engine;

namespace NineTrials.Game.Core;

/// <summary>The root of the long-lived singletons; only the first one ever made survives.</summary>
public sealed class ObjectDontDestroy : Component
{
    // Scratch for the look-up; one per thread, as worlds on other threads make their own roots.
    [ThreadStatic] static List<ObjectDontDestroy>? scratch;

    protected override void OnCreated()
    {
        var found = scratch ??= new List<ObjectDontDestroy>();
        found.Clear();
        SceneObject.World!.FindObjectsOfType(found, includeInactive: true);
        var live = 0;
        foreach (var o in found) if (!o.IsDestroyed && !o.SceneObject.IsDestroyed) live++;
        found.Clear();
        if (live < 2) SceneObject.DontDestroyOnLoad(SceneObject);
        else SceneObject.Destroy(SceneObject);
    }
}
