using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Physics;
using NineTrials.Game.Challenges.CandyCutting;
using NineTrials.Game.Core;
using NineTrials.Game.Services;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.CandyCutting;

/// <summary>Opens nothing; remembers what it was asked to open.</summary>
public sealed class RecordingOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}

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

    /// <summary>Holds the pointer on the screen point over <paramref name="world"/>.</summary>
    public void HoldOver(Vector3 world)
    {
        var p = Level.mCamera!.WorldToScreenPoint(world, World.Screen.Width, World.Screen.Height);
        var at = new Vector2(p.X, p.Y);
        Host.Input = new CallbackInput((_, raw) => { raw.PointerHeld = true; raw.PointerPosition = at; return raw; });
    }

    public static Vector3 Middle(Component part)
    {
        var box = part.GetComponent<BoxCollider>()!;
        return box.Transform.TransformPoint(box.Center);
    }

    /// <summary>The untouched fragments that keep <paramref name="piece"/> from being free.</summary>
    public List<Collider> FragmentsAround(CandyPiece piece)
    {
        var list = new List<Collider>();
        Physics.OverlapSphere(piece.Transform.Position, piece.radiusCheck, list, piece.layer, includeTriggers: true);
        return list;
    }
}
