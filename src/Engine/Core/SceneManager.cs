namespace NineTrials.Engine;

/// <summary>A scene load in progress; done once the new scene is active.</summary>
public sealed class SceneLoad
{
    internal int framesLeft;
    public string Name { get; }
    public bool IsDone { get; internal set; }

    /// <summary>0..1 for loading bars; 1 once done.</summary>
    public float Progress { get; internal set; }

    /// <summary>False if the scene name has no builder; such a load never completes.</summary>
    public bool IsValid { get; internal set; } = true;

    internal SceneLoad(string name) => Name = name;
}

/// <summary>
/// Scenes by name. A load replaces the current scene at the end of the frame; objects marked to
/// survive stay. Asking for a name that has no builder is logged and changes nothing.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<string, Action<World>> builders = new(StringComparer.Ordinal);
    readonly List<SceneLoad> pending = new();

    public SceneManager(World world) => this.world = world;

    public string ActiveName => world.ActiveScene.Name;

    /// <summary>How many frames an asynchronous load takes before it swaps in.</summary>
    public int AsyncFrames { get; set; } = 3;

    /// <summary>Raised after a scene has been built and become active.</summary>
    public event Action<string>? Loaded;

    /// <summary>The last failed request, for tools and tests.</summary>
    public string? LastError { get; private set; }

    public void Register(string name, Action<World> builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public IEnumerable<string> RegisteredNames => builders.Keys;

    /// <summary>Replaces the current scene with <paramref name="name"/> at the end of this frame.</summary>
    public bool Load(string name)
    {
        var op = Request(name, 0);
        return op.IsValid;
    }

    /// <summary>Starts loading <paramref name="name"/>; the swap happens a few frames later.</summary>
    public SceneLoad LoadAsync(string name) => Request(name, AsyncFrames);

    /// <summary>Builds the scene right now, outside the frame loop (hosts use this for the first scene).</summary>
    public bool LoadImmediately(string name)
    {
        if (!Check(name)) return false;
        Swap(name);
        return true;
    }

    SceneLoad Request(string name, int frames)
    {
        var op = new SceneLoad(name) { framesLeft = frames };
        if (!Check(name))
        {
            op.IsValid = false;
            return op;
        }
        pending.Add(op);
        return op;
    }

    bool Check(string name)
    {
        if (builders.ContainsKey(name)) return true;
        LastError = $"Scene '{name}' is not registered; known scenes: {string.Join(", ", builders.Keys.OrderBy(k => k, StringComparer.Ordinal))}.";
        Log.Error(LastError);
        return false;
    }

    internal void EndOfFrame()
    {
        if (pending.Count == 0) return;
        SceneLoad? due = null;
        for (var i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            if (op.framesLeft > 0)
            {
                op.framesLeft--;
                op.Progress = MathF.Min(0.9f, op.Progress + 0.3f);
                continue;
            }
            due = op;
            pending.RemoveAt(i);
            break;
        }
        if (due == null) return;
        Swap(due.Name);
        due.Progress = 1f;
        due.IsDone = true;
    }

    void Swap(string name)
    {
        world.SwapScene(name, builders[name]);
        Loaded?.Invoke(name);
    }
}

/// <summary>The current world's scenes.</summary>
public static class Scenes
{
    public static bool Load(string name) => World.Current.Scenes.Load(name);
    public static SceneLoad LoadAsync(string name) => World.Current.Scenes.LoadAsync(name);
    public static string ActiveName => World.Current.Scenes.ActiveName;
}
