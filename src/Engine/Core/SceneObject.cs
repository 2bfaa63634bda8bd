using System.Numerics;

namespace NineTrials.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an active flag, a transform and components.
/// Objects made with the constructor join the current world's scene; templates made with
/// <see cref="CreateTemplate"/> belong to no scene and only serve as sources for <see cref="Instantiate(SceneObject, Transform?)"/>.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    internal bool destroyed, destroyQueued, pendingActivation;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The world this object lives in; null for templates.</summary>
    public World? World { get; internal set; }

    public bool IsTemplate => World == null;
    public bool IsDestroyed => destroyed;
    public IReadOnlyList<Component> Components => components;

    public SceneObject(string name = "Object") : this(name, (Transform?)null) { }

    public SceneObject(string name, Transform? parent) : this(name, parent, parent == null ? World.Current : parent.SceneObject.World)
    {
    }

    SceneObject(string name, Transform? parent, World? world)
    {
        Name = name;
        Transform = new Transform(this);
        World = world;
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
        else
        {
            world?.AddRoot(this);
        }
        world?.NoteCreated(this);
    }

    /// <summary>A detached object outside every scene; its hooks never run.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, null);

    /// <summary>A child object in the same world (or template) as this one.</summary>
    public SceneObject CreateChild(string name) => new(name, Transform);

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (World == null || destroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf) return false;
            }
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        World?.RefreshSubtree(this);
    }

    internal void OnParentChanged(bool wasActive)
    {
        if (World == null) return;
        if (Transform.Parent == null) World.AddRoot(this);
        else World.RemoveRoot(this);
        if (wasActive != ActiveInHierarchy) World.RefreshSubtree(this);
    }

    // ---- components --------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.");
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        World?.UpdateLiveState(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.destroyed && c is T t) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (!c.destroyed && c is T t) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => !includeInactive && !ActiveInHierarchy ? null : FirstInSubtree<T>(includeInactive);

    T? FirstInSubtree<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var hit = children[i].SceneObject.FirstInSubtree<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every matching component on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        // By index: a foreach over the read-only list view would box its enumerator.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var hit = t.SceneObject.GetComponent<T>();
            if (hit != null) return hit;
        }
        return null;
    }

    // ---- copies, destruction, look-up --------------------------------------------------

    /// <summary>Copies a template (or any object) into the current world, under <paramref name="parent"/> if given.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
        => TemplateCopier.Copy(original, parent, null, null, World.Current);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => TemplateCopier.Copy(original, parent, position, rotation, World.Current);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, parent);
        return (T)TemplateCopier.FindMatching(original, copy);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.SceneObject, position, rotation, parent);
        return (T)TemplateCopier.FindMatching(original, copy);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        if (obj.World == null)
        {
            obj.Transform.SetParent(null, false);
            obj.destroyed = true;
            return;
        }
        obj.World.QueueDestroy(obj);
    }

    public static void Destroy(SceneObject? obj, float delay)
    {
        if (obj == null) return;
        if (delay <= 0f) { Destroy(obj); return; }
        (obj.World ?? World.Current).DestroyLater(obj, delay);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed) return;
        var w = component.SceneObject.World;
        if (w == null)
        {
            component.destroyed = true;
            component.SceneObject.components.Remove(component);
            return;
        }
        w.QueueDestroy(component);
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.World?.MarkSurvivor(root);
    }

    /// <summary>First active object with that name in the current world, or null.</summary>
    public static SceneObject? Find(string name) => World.Current.Find(name);

    public static SceneObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);

    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
        => World.Current.FindObjectsOfType(results, includeInactive);

    public override string ToString() => Name;
}
