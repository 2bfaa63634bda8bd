using System.Reflection;

namespace NineTrials.Engine;

/// <summary>Delayed calls of a component's parameterless method by name, run after the sequences each frame.</summary>
public sealed class InvokeRunner
{
    struct Entry
    {
        public Component Owner;
        public string Name;
        public Action Call;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    static readonly Dictionary<(Type, string), MethodInfo?> methods = new();
    readonly World world;
    readonly List<Entry> entries = new();

    internal InvokeRunner(World world) => this.world = world;

    internal void Add(Component owner, string methodName, float delay, float repeat)
    {
        if (delay < 0f)
        {
            Log.Warn($"{owner}: Invoke('{methodName}') with negative delay {delay}; calling after 0 s instead.");
            delay = 0f;
        }
        var call = owner.invokeCall;
        if (call == null || !string.Equals(owner.invokeName, methodName, StringComparison.Ordinal))
        {
            var mi = Lookup(owner.GetType(), methodName);
            if (mi == null)
            {
                Log.Error($"{owner}: Invoke('{methodName}') has no parameterless method of that name on {owner.GetType().Name}.");
                return;
            }
            call = (Action)Delegate.CreateDelegate(typeof(Action), owner, mi);
            owner.invokeName = methodName;
            owner.invokeCall = call;
        }
        entries.Add(new Entry { Owner = owner, Name = methodName, Call = call, Due = world.Clock.ElapsedPrecise + delay, Repeat = repeat });
    }

    static MethodInfo? Lookup(Type t, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((t, name), out var mi)) return mi;
            for (var k = t; k != null && mi == null; k = k.BaseType)
            {
                mi = k.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (mi != null && mi.ReturnType != typeof(void)) mi = null;
            }
            methods[(t, name)] = mi;
            return mi;
        }
    }

    internal void Cancel(Component owner, string? name)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Owner == owner && (name == null || e.Name == name))
            {
                e.Cancelled = true;
                entries[i] = e;
            }
        }
    }

    internal bool IsPending(Component owner, string? name)
    {
        foreach (var e in entries)
        {
            if (!e.Cancelled && e.Owner == owner && (name == null || e.Name == name)) return true;
        }
        return false;
    }

    internal void Update()
    {
        var now = world.Clock.ElapsedPrecise + 1e-6;
        var n = entries.Count;
        var removed = false;
        for (var i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled) { removed = true; continue; }
            if (e.Due > now) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; entries[i] = e; removed = true; continue; }
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            entries[i] = e;
            if (e.Cancelled) removed = true;
            try { e.Call(); }
            catch (Exception ex) when (!world.RethrowExceptions)
            {
                Log.Error($"{e.Owner}: delayed call '{e.Name}' failed: {ex}");
            }
        }
        if (removed) entries.RemoveAll(static e => e.Cancelled);
    }
}
