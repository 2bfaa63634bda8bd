using NineTrials.Engine;
using NineTrials.Engine.Rendering;

namespace NineTrials.Game.SceneBuilders;

/// <summary>
/// Keeps a level camera's view at least as wide as it is at 16:9, so a narrower window (4:3, 5:4)
/// still sees everything a set was framed for: it sees more above and below instead of less at the sides.
/// </summary>
public sealed class WideView : Component
{
    public const float WideAspect = 16f / 9f;

    /// <summary>The vertical field of view at 16:9 and wider.</summary>
    public float fieldOfView = 60f;
    public Camera? view;

    [NotCopied] float aspectSeen;

    /// <summary>The vertical field of view, in degrees, that is as wide at <paramref name="aspect"/> as <paramref name="wideFov"/> is at 16:9.</summary>
    public static float FovFor(float wideFov, float aspect)
    {
        if (!(aspect > 0f) || aspect >= WideAspect) return wideFov;
        var half = MathF.Tan(wideFov * MathF.PI / 360f) * WideAspect / aspect;
        return MathF.Atan(half) * 360f / MathF.PI;
    }

    /// <summary>Puts one on <paramref name="control"/>'s camera, from its present field of view.</summary>
    public static WideView On(NineTrials.Game.Core.CameraControl control)
    {
        var wide = control.SceneObject.AddComponent<WideView>();
        wide.view = control.mCamera;
        if (control.mCamera != null) wide.fieldOfView = control.mCamera.fieldOfView;
        return wide;
    }

    protected override void OnLateFrame()
    {
        var screen = (SceneObject.World ?? World.Current).Screen;
        if (view == null || screen.Height <= 0) return;
        var aspect = screen.Width / (float)screen.Height;
        if (aspect == aspectSeen) return;
        aspectSeen = aspect;
        view.fieldOfView = FovFor(fieldOfView, aspect);
    }
}
