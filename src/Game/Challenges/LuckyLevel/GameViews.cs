using NineTrials.Engine;
using NineTrials.Game.Core;

namespace NineTrials.Game.Challenges.LuckyLevel;

/// <summary>
/// The camera views of one of the scene's two games. The games share one camera, so the one that
/// is switched on hands its views to it and puts the camera in its home view, in the frame it is
/// switched on, so the first picture is already the right one.
/// </summary>
public sealed class GameViews : Component
{
    public CameraModeInfo? homeMode;
    public CameraModeInfo? playingMode;
    public CameraModeInfo? loseMode;
    public float fieldOfView = 50f;

    protected override void OnCreated()
    {
        var cam = CameraControl.Instance;
        if (!cam.Alive() || homeMode == null || playingMode == null) return;
        cam.homeMode = homeMode;
        cam.playingMode = playingMode;
        cam.victoryMode = playingMode.Copy();
        cam.loseMode = loseMode ?? playingMode.Copy();
        cam.Transform.Position = homeMode.camPos;
        cam.Transform.EulerAngles = homeMode.camRotate;
        if (cam.mCamera.Alive()) cam.mCamera.fieldOfView = fieldOfView;
    }
}
