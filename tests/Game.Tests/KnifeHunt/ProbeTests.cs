/*
 * Plays the knife hunt with a scripted player and prints its state for reading. Each case launches
 * the fixture, hands the input to an autoplay mode and steps frames until the scene changes.
 */
using NineTrials.Game.Core;
using Xunit.Abstractions;

namespace NineTrials.Game.Tests.KnifeHunt;

public sealed class ProbeTests(ITestOutputHelper o)
{
    [Theory]
    [InlineData("lose", 0)]
    [InlineData("timeout", 0)]
    [InlineData("revive", 0)]
    public void Probe(string mode, int round)
    {
        using var f = new KnifeHuntFixture();
        f.Launch(round);
        f.Autoplay(mode);
        // At most 3600 frames, so a run that never leaves the level still ends.
        for (var i = 0; i < 60 * 60 && f.World.Scenes.ActiveName == "Level_9"; i++)
        {
            f.Host.Frame();
            // One line every 60 frames, skipped when no level instance is registered.
            if (i % 60 == 0 && LevelThrowKnife() is { } l)
            {
                var p = l.player!;
                o.WriteLine($"t={f.World.Clock.Elapsed:0.0} state={f.Game.gameState} left={l.timeLeft:0.0} kills={l.totalKill} enemies={l.listEnemies.Count} pos={p.Transform.Position} active={p.SceneObject.ActiveSelf} targets={p.listTarget.Count} cd={p.currentTimeAttack:0.00} held={f.World.Input.PointerHeld} dir={p.MoveDirection} vel={p.mRigidbody!.Velocity}");
            }
        }
        o.WriteLine("scene " + f.World.Scenes.ActiveName);
    }

    static Game.Challenges.KnifeHunt.LevelThrowKnife? LevelThrowKnife() => Game.Challenges.KnifeHunt.LevelThrowKnife.mInstance;
}
