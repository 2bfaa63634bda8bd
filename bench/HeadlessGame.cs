using NineTrials.Engine;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Storage;
using NineTrials.Game;
using NineTrials.Game.Core;
using NineTrials.Game.Services;

namespace NineTrials.Bench;

/// <summary>The whole game in a headless host: fresh preferences in memory, ads that load and close at once.</summary>
public static class HeadlessGame
{
    public static HeadlessHost Create(int seed = 7, bool rethrow = true)
    {
        var host = new HeadlessHost(seed, new MemoryPreferenceStore(), rethrow) { FrameTime = 1f / 60f };
        var world = host.World;
        world.MakeCurrent();
        GameServices.Install(world, null, new GameServicesOptions
        {
            Clock = () => new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Local),
            AdjustSettings = s => { s.localAds = LocalAdSettings.Instant(); s.capTimeShow = 0f; s.firstSessionQuietSeconds = 0f; },
            UsePrefsFile = false,
        });
        GameSetup.Register(world);
        return host;
    }

    /// <summary>The level scenes of this build in level order, then "Win" and "Lose".</summary>
    public static List<string> LevelAndResultScenes(World world)
    {
        var scenes = new List<string>();
        for (var n = 1; n <= GameManager.LevelsPerRound; n++)
        {
            var name = GameManager.LevelSceneName(n);
            if (world.Scenes.IsRegistered(name)) scenes.Add(name);
        }
        scenes.Add("Win");
        scenes.Add("Lose");
        return scenes;
    }

    /// <summary>Boots from the first scene until a level scene is on.</summary>
    public static void Boot(HeadlessHost host)
    {
        host.World.Scenes.LoadImmediately(GameSetup.FirstScene);
        host.RunUntil(() => GameManager.TryParseLevelScene(host.World.Scenes.ActiveName, out _), 5000, "the first level scene");
    }

    public static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    public static string StringOption(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
