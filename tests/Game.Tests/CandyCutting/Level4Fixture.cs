using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Game.Challenges.CandyCutting;
using NineTrials.Game.Core;
using NineTrials.Game.Services;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.CandyCutting;

/// <summary>The whole game headless at level 4, with an opener that only records.</summary>
public sealed class Level4Fixture : ChallengeFixture<CutCandy>
{
    public readonly RecordingOpener Opener;

    public Level4Fixture(int seed = 5) : this(new RecordingOpener(), seed) { }

    Level4Fixture(RecordingOpener opener, int seed) : base(seed, urlOpener: opener) => Opener = opener;

    public Candy Candy => Level.CurrentCandy!;

    public void Launch(int round = 0, bool rated = false)
    {
        if (rated) Prefs.SetString(Constant.KEY_RATED, Constant.KEY_RATED);
        Launch(round, 4);
    }

    /// <summary>The screen point over <paramref name="world"/>.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Level.mCamera!.WorldToScreenPoint(world, World.Screen.Width, World.Screen.Height);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses afresh over <paramref name="world"/> and holds there; the press lands in the next frame.</summary>
    public void HoldOver(Vector3 world)
    {
        var at = ScreenOf(world);
        Host.Input = new CallbackInput((_, raw) => { raw.PointerHeld = true; raw.PointerPosition = at; return raw; });
    }

    /// <summary>Lets go of the pointer for one frame.</summary>
    public void Lift()
    {
        Host.Input = new CallbackInput((_, raw) => { raw.PointerHeld = false; return raw; });
        Host.Frame();
    }

    public static Vector3 Middle(Component part)
    {
        var box = part.GetComponent<BoxCollider>()!;
        return box.Transform.TransformPoint(box.Center);
    }

    /// <summary>The untouched fragments that keep <paramref name="piece"/> from being free.</summary>
    public List<Collider> FragmentsAround(CandyPiece piece)
        => piece.holders.Where(b => b.IsKinematic).Select(b => b.SceneObject.GetComponent<Collider>()!).ToList();
}
