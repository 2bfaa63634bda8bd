using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Storage;
using NineTrials.Game.Challenges.GreenLightRedLight;
using NineTrials.Game.Core;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.Comforts;

/// <summary>Keys and pad buttons held by the test, paused game time or not.</summary>
public sealed class HeldInput : IInputSource
{
    public RawInput Raw;
    public void Poll(World world, ref RawInput input) => input = Raw;
}

/// <summary>A window that only counts what it was asked.</summary>
public sealed class FakeWindow : IHostWindow
{
    public bool IsFullscreen { get; private set; }
    public int Quits;
    public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;
    public void Quit() => Quits++;
    public void Rumble(float strength, float seconds) { }
    public bool PadInUse => false;
}

/// <summary>Level_1 with a keyboard the test holds and a stand-in for every level scene this build lacks.</summary>
public sealed class ComfortsFixture : ChallengeFixture<GreenLightRedLight>
{
    public readonly HeldInput Keys = new();
    public readonly FakeWindow Window = new();

    public ComfortsFixture(IPreferenceStore? prefs = null, Action<NineTrials.Game.Services.LocalAdSettings>? ads = null) : base(prefs: prefs, ads: ads)
    {
        for (var n = 1; n <= GameManager.LevelsPerRound; n++)
        {
            var name = GameManager.LevelSceneName(n);
            if (!World.Scenes.IsRegistered(name)) World.Scenes.Register(name, _ => new SceneObject("Stand-in " + name));
        }
        HostWindow.Install(World, Window);
    }

    public PauseMenu Menu => PauseMenu.Instance ?? throw new InvalidOperationException("No pause menu.");

    /// <summary>Holds <paramref name="key"/> for one frame and lets go for one (one press).</summary>
    public void Press(Key key)
    {
        Host.Input = Keys;
        Keys.Raw.SetKey(key, true);
        Host.Frame();
        Keys.Raw.SetKey(key, false);
        Host.Frame();
    }
}
