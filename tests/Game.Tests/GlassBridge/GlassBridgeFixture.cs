using NineTrials.Autoplay;
using NineTrials.Engine.Storage;
using NineTrials.Game.Challenges.GlassBridge;
using NineTrials.Game.Core;
using NineTrials.Game.Services;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.GlassBridge;

/// <summary>The whole game launched from the first scene into "Level_2", with the glass bridge's own look-ups.</summary>
public sealed class GlassBridgeFixture : ChallengeFixture<GlassRoad>
{
    public const int LevelNumber = 2;

    public GlassBridgeFixture(int seed = 3, Action<LocalAdSettings>? ads = null, IPreferenceStore? prefs = null)
        : base(seed, ads, prefs) { }

    public MoveLeftRight Jumper => Human.GetComponent<MoveLeftRight>()!;

    public void Launch(int round = 0) => Launch(round, LevelNumber);

    /// <summary>Launches with <paramref name="baseRows"/> set on the level before it scales them by the round.</summary>
    public void LaunchWithBaseRows(int round, int baseRows)
    {
        World.MakeCurrent();
        Prefs.SetInt(Constant.KEY_ROUND, round);
        Prefs.SetInt(Constant.KEY_LEVEL, LevelNumber);
        World.Scenes.LoadImmediately(GameSetup.FirstScene);
        Host.RunUntilScene(GameManager.LevelSceneName(LevelNumber), 3000);
        Level.numRow = baseRows;
        Host.Frame();
    }

    /// <summary>Plays with the bridge's scripted player and hands it back.</summary>
    public new GlassBridgeScript Autoplay(string mode, int seed = 1)
    {
        var director = base.Autoplay(mode, seed);
        Host.Frame();
        return (GlassBridgeScript)director.Script!;
    }

    /// <summary>The safe pane of a row (0 left, 1 right), or −1 while the row has not chosen.</summary>
    public int SafeSide(int row)
    {
        var panes = Level.listGlassRow[row].listGlass;
        for (var i = 0; i < panes.Count; i++) if (!panes[i].canDestroy) return i;
        return -1;
    }
}
