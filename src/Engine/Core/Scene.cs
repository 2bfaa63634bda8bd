namespace NineTrials.Engine;

/// <summary>A loaded scene: its name and root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();
    public string Name { get; }
    public IReadOnlyList<SceneObject> RootObjects => roots;
    internal Scene(string name) => Name = name;
}
