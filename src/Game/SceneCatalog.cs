using System.Reflection;
using NineTrials.Engine;

namespace NineTrials.Game;

/// <summary>Marks a static method <c>void Build(World world)</c> as the builder of the named scene.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SceneBuilderAttribute : Attribute
{
    public string Name { get; }
    public SceneBuilderAttribute(string name) => Name = name;
}

/// <summary>
/// Every scene of the game by name. Builders (in Scenes/ and in each challenge's folder) carry <see cref="SceneBuilderAttribute"/>,
/// so adding a scene never touches a shared list.
/// </summary>
public static class SceneCatalog
{
    static (string Name, Action<World> Build)[]? builders;

    public static IReadOnlyList<(string Name, Action<World> Build)> Builders => builders ??= Discover();

    public static void RegisterAll(World world)
    {
        foreach (var (name, build) in Builders) world.Scenes.Register(name, build);
    }

    static (string, Action<World>)[] Discover()
    {
        var found = new List<(string, Action<World>)>();
        foreach (var type in typeof(SceneCatalog).Assembly.GetTypes())
        {
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                foreach (var attr in m.GetCustomAttributes<SceneBuilderAttribute>())
                {
                    var ps = m.GetParameters();
                    if (ps.Length != 1 || ps[0].ParameterType != typeof(World) || m.ReturnType != typeof(void))
                        throw new InvalidOperationException($"Scene builder {type.Name}.{m.Name} must be 'static void {m.Name}(World world)'.");
                    found.Add((attr.Name, m.CreateDelegate<Action<World>>()));
                }
            }
        }
        found.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        for (var i = 1; i < found.Count; i++)
        {
            if (found[i].Item1 == found[i - 1].Item1) throw new InvalidOperationException($"Two builders for scene '{found[i].Item1}'.");
        }
        return found.ToArray();
    }
}
