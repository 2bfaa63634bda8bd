/*
 * Runs two independent jobs from OnStart: a tween taking the bar from 0 to 0.3 over 2 s, whatever
 * the real load progress, and a sequence that loads the next scene.
 */
using System.Collections;
using NineTrials.Engine;
using NineTrials.Engine.Tweening;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Core;

/// <summary>The app's first scene: fills its bar a little while "Splash" loads behind it.</summary>
public sealed class Splash_1 : Component
{
    public Slider? slider;

    public const string NextScene = "Splash";

    protected override void OnStart()
    {
        var bar = slider;
        Tweens.To(0f, 0.3f, 2f, v =>
        {
            if (bar.Alive()) bar.value = v;
        }, this);
        StartSequence(CoLoad());
    }

    IEnumerator CoLoad()
    {
        yield return null;
        var load = World.Current.Scenes.LoadAsync(NextScene);
        while (!load.IsDone && load.IsValid) yield return null;
    }

    /// <summary>
    /// The tween was started with this component as its owner, so this call stops it.
    /// </summary>
    protected override void OnDestroyed() => Tweens.Kill(this);
}
