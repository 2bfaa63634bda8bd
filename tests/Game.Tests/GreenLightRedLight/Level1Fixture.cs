/*
 * Binds the generic challenge fixture to GreenLightRedLight, so Level is typed to it, and hands
 * seed, ad settings, preferences and frame time to the base constructor.
 */
using NineTrials.Engine.Storage;
using NineTrials.Game.Challenges.GreenLightRedLight;
using NineTrials.Game.Services;
using NineTrials.Game.Tests.Kit;

namespace NineTrials.Game.Tests.GreenLightRedLightTests;

/// <summary>Red light, green light on the generic challenge fixture.</summary>
public sealed class Level1Fixture : ChallengeFixture<GreenLightRedLight>
{
    public Level1Fixture(int seed = 3, Action<LocalAdSettings>? ads = null, IPreferenceStore? prefs = null, float frameTime = DefaultFrameTime)
        : base(seed, ads, prefs, frameTime) { }
}
