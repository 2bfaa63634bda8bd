using System.Numerics;

namespace NineTrials.Engine.Navigation;

/// <summary>
/// The walkable floor of a scene. Bakes its grid from the static colliders active at the time, so a
/// scene that switches layouts on calls <see cref="Bake"/> after the switch; agents bake it on
/// first use otherwise.
/// </summary>
public sealed class NavSurface : Component
{
    public Vector2 size = new(20f, 20f);   // floor rectangle centred on the object, X by Z
    public float cellSize = 0.25f;
    public float agentRadius = 0.4f;
    public float agentHeight = 1.8f;
    public float stepHeight = 0.2f;
    public int layerMask = Physics.PhysicsWorld.AllLayers;

    [NotCopied] NavGrid? grid;

    public NavGrid Grid => grid ?? Bake();

    public bool IsBaked => grid != null;

    public NavGrid Bake()
    {
        var p = Transform.Position;
        var half = size * 0.5f;
        var s = new NavBakeSettings
        {
            Min = new Vector2(p.X - half.X, p.Z - half.Y),
            Max = new Vector2(p.X + half.X, p.Z + half.Y),
            FloorY = p.Y,
            CellSize = cellSize,
            AgentRadius = agentRadius,
            AgentHeight = agentHeight,
            StepHeight = stepHeight,
            LayerMask = layerMask,
        };
        grid = NavGrid.Bake(SceneObject.World ?? World.Current, s);
        return grid;
    }
}
