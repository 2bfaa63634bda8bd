using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.Tweening;

namespace NineTrials.Game.Core;

/// <summary>The level camera: timed switches between modes, then rigid follow after all other frame work.</summary>
public class CameraControl : Component
{
    public static CameraControl? Instance;

    public Transform? target;
    public CameraModeInfo? homeMode;
    public CameraModeInfo? playingMode;
    public CameraModeInfo? victoryMode;
    public CameraModeInfo? loseMode;
    public CameraModeInfo? currentCamMode;
    public float durationChangeMode = 1f;
    public bool isTransition;
    public SceneObject? confetti;
    public bool isFalling;
    public bool isFire;
    public Camera? mCamera;
    public float originFOV = 61.5f;

    protected override void OnCreated() { }
    protected override void OnDestroyed() { }

    public void ChangeModeCam(CameraModeInfo _mode, bool isRevive) { }

    public void EndTransition(CameraModeInfo _mode, bool isRevive) { }

    public void Victory() { }

    protected override void OnLateFrame() { }
}
