/*
 * Plays the scripted winning run under six seeds with uneven frame lengths, logging the state, the
 * human's position, and the seen and safe panes each frame, then expects the Win scene.
 */
namespace NineTrials.Game.Tests.GlassBridge;
public sealed class TmpProbe
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Probe(int seed)
    {
        // Only names the log file, where 1 / ft gives the seed back.
        var ft = 1f / seed;
        using var f = new GlassBridgeFixture(seed: seed, ads: a => { a.loadSeconds = 1.5f; a.adSeconds = 5f; a.autoClose = false; });
        var rnd = new Random(seed);
        f.Launch(0);
        var s = f.Autoplay("win");
        var lvl = f.Level;
        var log = new System.Text.StringBuilder();
        for (int i = 0; i < 2000 && f.World.Scenes.ActiveName == "Level_2"; i++)
        {
            // Frames last from 5 ms up to 85 ms, repeatable per seed.
            f.Host.Frame((float)(0.005 + rnd.NextDouble() * 0.08));
            // Stops before the level is read once it is gone.
            if (NineTrials.Game.Challenges.GlassBridge.GlassRoad.mInstance == null) break;
            log.AppendLine($"t={f.World.Clock.ElapsedPrecise:0.00} state={f.Game.gameState} pos={f.Human.Transform.Position} active={f.Human.SceneObject.ActiveSelf} seen={string.Join("", Enumerable.Range(0, lvl.listGlassRow.Count).Select(r => s.Seen(r)))} safe={string.Join("", Enumerable.Range(0, lvl.listGlassRow.Count).Select(r => f.SafeSide(r)))} time={lvl.timeLeft:0.0}");
        }
        // Written before the assertion, so a failed run leaves its log too.
        System.IO.File.WriteAllText($"/tmp/level2probe_{(int)(1/ft)}.txt", log.ToString());
        Assert.Equal("Win", f.World.Scenes.ActiveName);
    }
}
