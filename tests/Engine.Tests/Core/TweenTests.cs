/*
 * Runs tweens on a headless host and checks where they end, when they call back and what stops
 * them. A tween is started on a transform or a setter, the host is stepped past some moment, and
 * the target's value is read. End values are compared exactly, because a tween has to finish on
 * its target whatever the frame length.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Hosting;
using NineTrials.Engine.Tweening;

namespace NineTrials.Engine.Tests.Core;

public class TweenTests
{
    [Theory]
    [InlineData(0.016f)]
    [InlineData(0.3f)]
    public void Tween_with_delay_ends_exactly_on_target_and_calls_back_once(float frame)
    {
        var host = new HeadlessHost { FrameTime = frame };
        var t = new SceneObject("mover").Transform;
        var done = 0;
        var target = new Vector3(3, 4, 5);
        // The loop below stays short of the 0.5 s delay: with 0.3 s frames it runs one frame, as a
        // second would reach 0.6. Nothing may have moved by then.
        t.TweenMove(target, 1f).SetDelay(0.5f).OnComplete(() => done++);
        while (host.World.Clock.ElapsedPrecise + frame < 0.5) host.Frame();
        Assert.Equal(Vector3.Zero, t.Position);
        host.RunSeconds(2);
        Assert.Equal(target, t.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var host = new HeadlessHost();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var completed = 0;
        a.Transform.TweenMove(Vector3.One, 1f).OnComplete(() => completed++);
        a.Transform.TweenLocalRotate(new Vector3(0, 90, 0), 1f);
        b.Transform.TweenMove(Vector3.One, 1f);
        host.RunSeconds(0.5);
        // Counts the move and the rotation of a; the tween on b has another target and runs on to
        // its end.
        Assert.Equal(2, Tweens.Kill(a.Transform));
        var stoppedAt = a.Transform.Position;
        host.RunSeconds(1);
        Assert.Equal(stoppedAt, a.Transform.Position);
        // Killing without completing leaves the tween where it was and skips its callback.
        Assert.Equal(0, completed);
        Assert.Equal(Vector3.One, b.Transform.Position);

        a.Transform.TweenMoveY(9, 5f).OnComplete(() => completed++);
        // Named by the scene object this time, not its transform. Completing jumps to the end
        // value and fires the callback at once, with no frame between.
        Tweens.Kill(a, complete: true);
        Assert.Equal(9, a.Transform.Position.Y);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Tween_of_a_destroyed_target_ends_quietly()
    {
        var host = new HeadlessHost();
        var a = new SceneObject("a");
        var called = false;
        a.Transform.TweenMoveX(10, 1f).OnComplete(() => called = true);
        SceneObject.Destroy(a);
        host.RunSeconds(2);
        Assert.False(called);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Path_value_and_loop_tweens()
    {
        var host = new HeadlessHost { FrameTime = 0.01f };
        var t = new SceneObject("jumper").Transform;
        var points = new[] { new Vector3(0, 2, 1), new Vector3(0, 0, 2) };
        var seenHigh = false;
        // Only the first point is higher than 1.5, so seenHigh proves the path went through it and
        // not straight to the last.
        t.TweenPath(points, 0.6f, PathType.Linear, 10).OnUpdate(() => seenHigh |= t.Position.Y > 1.5f);
        var value = 0;
        Tweens.To(0, 200, 1f, v => value = v);
        var yoyo = 0f;
        Tweens.To(0f, 1f, 0.5f, v => yoyo = v).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear);
        host.RunSeconds(0.25);
        // A quarter second is halfway through the first 0.5 s leg, so the linear value is near
        // 0.5; the second leg brings it back to 0.
        Assert.InRange(yoyo, 0.45f, 0.55f);
        host.RunSeconds(1.5);
        Assert.True(seenHigh);
        Assert.Equal(new Vector3(0, 0, 2), t.Position);
        Assert.Equal(200, value);
        Assert.Equal(0f, yoyo);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBounce)]
    public void Easings_start_at_zero_and_end_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just before the end each curve must already be close to 1, or the last frame would show
        // a jump.
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
    }
}
