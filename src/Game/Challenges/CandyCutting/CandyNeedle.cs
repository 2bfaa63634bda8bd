using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.Rendering;
using NineTrials.Game.Actors;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.CandyCutting;

/// <summary>
/// The needle in the player's hand: its point follows the pointer over the candy, resting on the
/// sugar while the button is held and lifted a little when it is not. Shown only during play.
/// </summary>
public sealed class CandyNeedle : Component
{
    /// <summary>Height of the candy's top surface (world y).</summary>
    public float surfaceY;
    /// <summary>How far the point lifts off the sugar while the button is up.</summary>
    public float hover = 0.012f;
    public SceneObject? model;

    protected override void OnLateFrame()
    {
        var show = ActorContext.IsRunning;
        if (model.Alive() && model.ActiveSelf != show) model.SetActive(show);
        if (!show) return;

        var control = CameraControl.Instance;
        var cam = control.Alive() ? control.mCamera : null;
        if (cam == null) return;
        var screen = World.Current.Screen;
        var (o, d) = cam.ScreenPointToRay(Pointer.Position, screen.Width, screen.Height);
        if (MathF.Abs(d.Y) < 1e-4f) return;
        var t = (surfaceY - o.Y) / d.Y;
        if (t <= 0f || t > CutCandy.RayLength) return;
        var tip = o + d * t;
        if (!Actions.PressHeld) tip.Y += hover;
        Transform.Position = tip;
    }
}
