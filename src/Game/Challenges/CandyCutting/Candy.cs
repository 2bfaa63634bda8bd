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
/// A piece of the stamped shape. A border piece watches for loose fragments around it and, the
/// first time none is left, counts as done for good.
/// </summary>
public sealed class CandyPiece : Component
{
    /// <summary>Layers of the fragments that must be gone; the shape's own layer is left out.</summary>
    public int layer;
    public bool isDone;
    public bool isBorder;
    /// <summary>World units.</summary>
    public float radiusCheck = 0.05f;

    protected override void OnFrame()
    {
        if (!isBorder) return;
        // Untouched fragments are triggers, so the test takes triggers too.
        if (!Physics.CheckSphere(Transform.Position, radiusCheck, layer, includeTriggers: true))
        {
            isDone = true;
            Enabled = false;
            return;
        }
        isDone = false;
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
