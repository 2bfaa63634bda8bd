using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Physics;

namespace NineTrials.Game.Challenges.CandyCutting;

/// <summary>One candy of the ten: done when every piece of its outline stands free.</summary>
public sealed class Candy : Component
{
    public List<CandyPiece> listBorderPieces = new();

    /// <summary>True when every border piece is done; a candy without an outline is done at once.</summary>
    public bool CheckDone()
    {
        for (var i = 0; i < listBorderPieces.Count; i++)
        {
            var p = listBorderPieces[i];
            if (p != null && !p.isDone) return false;
        }
        return true;
    }
}

/// <summary>
/// A piece of the stamped shape. A border piece has loose sugar lying against its edges (its
/// holders, found from the drawn pieces when the candy is cut); once every one of them has been
/// scraped loose it counts as done for good, and its stretch of the stamp's line lights up.
/// </summary>
public sealed class CandyPiece : Component
{
    public bool isDone;
    public bool isBorder;
    /// <summary>The fragments whose sugar lies against this piece: all must be scraped loose.</summary>
    public List<RigidBody> holders = new();
    /// <summary>Where each holder's sugar is widest, clear of the shape (candy-local), as a careful hand would aim.</summary>
    public List<Vector3> holderMiddles = new();
    /// <summary>How far each of those points lies from the shape's outline (world units): the room a hand has there.</summary>
    public List<float> holderRoom = new();
    /// <summary>The vertices of its stretch of the line in its own mesh, and where that mesh starts in the slab.</summary>
    internal int lineFirst, lineCount, slabFirst;
    internal CandySlab? slab;

    /// <summary>The piece as drawn, on the candy (x, z); its collider is a box round it and reaches past it.</summary>
    public Vector2[] drawn = Array.Empty<Vector2>();

    /// <summary>True when <paramref name="world"/> lies on the piece as drawn: only that is a touch of the shape.</summary>
    public bool Covers(Vector3 world)
    {
        var parent = Transform.Parent;
        var local = parent != null ? parent.InverseTransformPoint(world) : world;
        return CandyShapes.InsideConvex(drawn, new Vector2(local.X, local.Z));
    }

    /// <summary>True while the holder <paramref name="k"/> still lies in place.</summary>
    public bool Holds(int k)
    {
        var body = holders[k];
        return body.Alive() && body.IsKinematic;
    }

    protected override void OnFrame()
    {
        if (!isBorder) return;
        for (var k = 0; k < holders.Count; k++)
        {
            if (!Holds(k)) continue;
            isDone = false;
            return;
        }
        isDone = true;
        Enabled = false;
        if (slab.Alive()) slab!.Light(this);
    }
}

/// <summary>The contestant's own copy of the candy in play.</summary>
public sealed class PlayerCandy : Component
{
    public List<SceneObject> listcandies = new();

    protected override void OnStart()
    {
        var slot = CutCandy.Slot(CutCandy.CurrentRound());
        if (slot < listcandies.Count && listcandies[slot].Alive()) listcandies[slot].SetActive(true);
    }
}
