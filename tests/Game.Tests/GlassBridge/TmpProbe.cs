namespace NineTrials.Game.Tests.GlassBridge;
public sealed class TmpProbe
{
    [Fact]
    public void Probe()
    {
        using var f = new GlassBridgeFixture();
        f.Launch(0);
        f.Start();
        var log = new System.Text.StringBuilder();
        for (int i = 0; i < 60 * 6; i++)
        {
            f.Host.Frame();
            if (i % 10 == 0)
            {
                var lit = "";
                foreach (var r in f.Level.listGlassRow) foreach (var g in r.listGlass) lit += ReferenceEquals(g.render!.sharedMaterial, g.colorBlink) ? "X" : ".";
                log.AppendLine($"t={f.World.Clock.ElapsedPrecise:0.00} {lit} en={f.Level.listGlassRow[0].listGlass[0].render!.Enabled} act={f.Level.listGlassRow[0].listGlass[0].render!.SceneObject.ActiveInHierarchy}");
            }
        }
        System.IO.File.WriteAllText("/tmp/level2probe.txt", log.ToString());
    }
}
