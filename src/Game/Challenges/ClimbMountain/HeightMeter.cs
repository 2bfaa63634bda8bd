using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Challenges.ClimbMountain;

/// <summary>The climb's progress up the side of the screen: how far the climber is from the top. Gone once the fight begins or the climber falls.</summary>
public sealed class HeightMeter : Component
{
    public PlayerClimbMountain? player;
    public Image? fill;
    /// <summary>The climber's marker that rides up the track.</summary>
    public UiRect? marker;
    public float trackHeight = 600f;

    protected override void OnLateFrame()
    {
        if (!player.Alive() || !fill.Alive()) return;
        if (player!.isFightBoss || player.IsDead)
        {
            SceneObject.SetActive(false);
            return;
        }
        var k = System.Math.Clamp(player.Transform.Position.Y / ClimbMountain.TopHeight, 0f, 1f);
        fill!.fillAmount = k;
        if (marker.Alive()) marker!.anchoredPosition = new System.Numerics.Vector2(0f, k * trackHeight);
    }
}
