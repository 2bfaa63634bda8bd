using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Shop;

/// <summary>
/// Puts the shop's figure, its little floor and a backdrop in front of whatever camera the level
/// has, so the figure stands inside <see cref="stageRect"/> on the screen and the level is hidden
/// behind the screen. The figure turns slowly; a drag turns it by hand.
/// </summary>
public sealed class ShopStage : Component
{
    /// <summary>Close to the camera so no part of a level stands between; the figure is scaled to suit.</summary>
    public float distance = 1.6f;
    public float backdropDistance = 3.2f;
    /// <summary>Share of the stage's height the figure (with a hat) fills.</summary>
    public float fill = 0.9f;
    /// <summary>Height of a figure with its tallest hat, in its own units.</summary>
    public float figureHeight = 2.1f;
    /// <summary>Degrees a second: a full turn in about ten seconds shows front, sides and back.</summary>
    public float turnSpeed = 36f;
    /// <summary>Seconds the figure holds still after the player turned it by hand.</summary>
    public float holdAfterDrag = 2f;
    /// <summary>Degrees per screen pixel of a drag.</summary>
    public float dragDegreesPerPixel = 0.5f;

    public UiRect? stageRect;
    public Transform? figure;
    public Transform? backdrop;

    [NotCopied] float yaw;
    [NotCopied] float draggedAt = float.NegativeInfinity;

    public float Yaw => yaw;

    public void Drag(PointerEventData data)
    {
        yaw -= data.delta.X * dragDegreesPerPixel;
        draggedAt = Time.Elapsed;
    }

    protected override void OnEnabled() => yaw = 0f;

    protected override void OnLateFrame()
    {
        if (Time.Elapsed - draggedAt > holdAfterDrag) yaw = (yaw + turnSpeed * Time.DeltaTime) % 360f;
        Place();
    }

    /// <summary>Moves the figure and the backdrop to the camera's view (done every frame; also right before a picture).</summary>
    public void Place()
    {
        var cam = Camera.Main;
        var screen = SceneObject.World?.Screen;
        if (cam == null || screen == null || figure == null || screen.Width <= 0 || screen.Height <= 0) return;
        var camT = cam.Transform;
        var forward = camT.Forward;
        var camRot = camT.Rotation;
        var halfTan = MathF.Tan(cam.fieldOfView * MathEx.Deg2Rad * 0.5f);
        float w = screen.Width, h = screen.Height;

        if (stageRect != null)
        {
            var r = stageRect.ScreenRect;
            var feet = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * (0.5f + fill * 0.5f));
            var (origin, dir) = cam.ScreenPointToRay(feet, screen.Width, screen.Height);
            var along = Vector3.Dot(dir, forward);
            if (along > 1e-4f) figure.Position = origin + dir * (distance / along);
            var worldHeight = 2f * distance * halfTan * (r.Height * fill / h);
            figure.LocalScale = new Vector3(worldHeight / figureHeight);
        }
        // Facing the camera, upright on the screen, turned about its own up.
        figure.Rotation = camRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (180f + yaw) * MathEx.Deg2Rad);

        if (backdrop == null) return;
        backdrop.Position = camT.Position + forward * backdropDistance;
        backdrop.Rotation = camRot;
        var bh = 2f * backdropDistance * halfTan * 1.3f;
        backdrop.LocalScale = new Vector3(bh * w / h, bh, 0.02f);
    }
}
