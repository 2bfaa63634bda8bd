/*
 * Copying runs in two passes that share one map from each original to its copy. The first pass
 * builds the objects and bare component instances and fills the map; the second fills the
 * component fields and attaches the components. Two passes are needed because a field may point to
 * a component or child further along the tree, whose copy must already exist. Both run inside a
 * world batch, so no created hook runs on a half-filled copy.
 */
using System.Collections;
using System.Reflection;

namespace NineTrials.Engine;

/// <summary>
/// Copies an object tree. Every component is recreated with the same field values; references
/// into the copied subtree (objects, transforms, components, and delegates bound to them) are
/// redirected to their copies, references outside it stay as they are.
/// </summary>
internal static class TemplateCopier
{
    /// <summary>
    /// Reflection results per component type, shared by all worlds and guarded by its own lock.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Copy(SceneObject original, Transform? parent, System.Numerics.Vector3? position, System.Numerics.Quaternion? rotation, World world)
    {
        // Keys compare by reference, so a type that overrides Equals cannot be taken for another
        // object.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        world.BeginBatch();
        try
        {
            var root = CloneTree(original, parent, world, map);
            // These are world values, set once the parent is in place; null keeps the template's
            // local value.
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            CopyComponents(original, map);
            return root;
        }
        finally
        {
            // Ending the outermost batch runs the created and enabled hooks, before the caller
            // gets the root. Inside a scene build they wait for the outer batch. The finally keeps
            // the depth count balanced when copying throws.
            world.EndBatch();
        }
    }

    /// <summary>The copy of a component of the copied root object.</summary>
    public static Component FindMatching(Component original, SceneObject copyRoot)
        => copyRoot.components[original.SceneObject.components.IndexOf(original)];

    static SceneObject CloneTree(SceneObject src, Transform? parent, World world, Dictionary<object, object> map)
    {
        var dst = parent == null ? NewRoot(src.Name, world) : new SceneObject(src.Name, parent);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            // Needs a parameterless constructor, public or not. The instance stays unattached
            // until its fields are filled.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children) CloneTree(child.SceneObject, dst.Transform, world, map);
        return dst;
    }

    /// <summary>
    /// The one-argument constructor takes no world, so the target is made current around it and the
    /// previous one is put back.
    /// </summary>
    static SceneObject NewRoot(string name, World world)
    {
        var prev = World.CurrentOrNull;
        world.MakeCurrent();
        try { return new SceneObject(name); }
        finally { if (prev != null) prev.MakeCurrent(); }
    }

    static void CopyComponents(SceneObject src, Dictionary<object, object> map)
    {
        var dst = (SceneObject)map[src];
        foreach (var c in src.components)
        {
            // Must skip the same components as CloneTree, or the map lookup below throws.
            if (c.destroyed) continue;
            var copy = (Component)map[c];
            foreach (var f in FieldsOf(c.GetType()))
            {
                f.SetValue(copy, Remap(f.GetValue(c), map));
            }
            // Attached after the fields are set, so attaching sees the copied values.
            dst.AttachComponent(copy);
        }
        foreach (var child in src.Transform.Children) CopyComponents(child.SceneObject, map);
    }

    /// <summary>
    /// Arrays and lists get a new container with each item remapped: [child, outsider] becomes
    /// [child's copy, outsider]. These containers are not recorded in the map, so two fields
    /// sharing one list end up with two.
    /// </summary>
    static object? Remap(object? value, Dictionary<object, object> map)
    {
        if (value == null) return null;
        if (map.TryGetValue(value, out var mapped)) return mapped;
        switch (value)
        {
            case string:
                return value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array a when !a.GetType().GetElementType()!.IsPrimitive:
                {
                    var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                    for (var i = 0; i < a.Length; i++) copy.SetValue(Remap(a.GetValue(i), map), i);
                    return copy;
                }
            case Array a:
                return a.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list) copy.Add(Remap(item, map));
                    return copy;
                }
            default:
                // Other classes are shared with the original, and structs pass through without a
                // look at the references inside them.
                return value;
        }
    }

    /// <summary>
    /// Splits a multicast delegate and rebinds the parts whose target was copied, keeping their
    /// order. Static handlers and closures have no entry in the map and stay as they are.
    /// </summary>
    static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            Delegate piece = part;
            if (target != null && map.TryGetValue(target, out var newTarget))
            {
                piece = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
            }
            result = Delegate.Combine(result, piece);
        }
        return result;
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Private base fields are only found level by level. Stopping before Component leaves
            // its own bookkeeping, such as live and created, fresh in the copy.
            for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            {
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && f.FieldType.IsValueType) { list.Add(f); continue; }
                    // A field left out here keeps what the copy's constructor gave it.
                    if (f.GetCustomAttribute<NotCopiedAttribute>() != null) continue;
                    list.Add(f);
                }
            }
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }
}
