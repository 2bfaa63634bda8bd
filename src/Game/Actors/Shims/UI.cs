using System.Numerics;

// Stand-in for the on-screen joystick until its branch lands; removed on merge.
namespace NineTrials.Engine.UI;

public sealed class FloatingJoystick : Component
{
    public Vector2 Direction { get; set; }
}
