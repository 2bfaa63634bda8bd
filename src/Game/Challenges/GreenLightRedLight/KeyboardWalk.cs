using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Input;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Challenges.GreenLightRedLight;

/// <summary>
/// Lets the field be played from the keyboard: the press action (Space) or moving forward (Up, W)
/// is holding the screen, and steering (Left/Right, A/D) drags the floating joystick from where
/// that hold began; the keys behind the actions come from the engine's input map. The keys become a pointer
/// before the frame's input snapshot, so the contestant, the joystick and the start tap see one
/// kind of input whatever the player uses. A real mouse or touch always wins over the keys.
/// </summary>
public sealed class KeyboardWalk : Component
{
    /// <summary>The stick the arrow keys push; its base radius is full deflection.</summary>
    public FloatingJoystick? joystick;
    /// <summary>Where the key "finger" goes down, as a share of the screen: below the player, so the stick's disc never covers it.</summary>
    public Vector2 pressPoint = new(0.5f, PressHeight);
    /// <summary>Share of the screen's height, from the top, where a press is drawn.</summary>
    public const float PressHeight = 0.86f;
    /// <summary>Screen pixels of full deflection when the stick has no base to measure.</summary>
    public float fallbackRadius = 120f;

    [NotCopied] KeysAsPointer? installed;

    protected override void OnEnabled()
    {
        var world = SceneObject.World;
        if (world == null || installed != null) return;
        installed = new KeysAsPointer(world.InputSource, this);
        world.InputSource = installed;
    }

    protected override void OnDisabled() => Uninstall();
    protected override void OnDestroyed() => Uninstall();

    void Uninstall()
    {
        var world = SceneObject.World ?? World.CurrentOrNull;
        if (installed == null) return;
        // Someone else may have put in their own source since; leave theirs alone.
        if (world != null && world.InputSource == installed) world.InputSource = installed.Inner;
        installed = null;
    }

    internal float RadiusOnScreen()
    {
        var bg = joystick.Alive() ? joystick.background : null;
        if (bg.Alive())
        {
            var r = bg.ScreenRect;
            var radius = MathF.Min(r.Width, r.Height) * 0.5f;
            if (radius > 0f) return radius;
        }
        return fallbackRadius;
    }

    internal sealed class KeysAsPointer : IInputSource
    {
        public readonly IInputSource? Inner;
        readonly KeyboardWalk owner;
        bool synthetic;
        bool realHeld;
        Vector2 realPosition;

        public KeysAsPointer(IInputSource? inner, KeyboardWalk owner)
        {
            Inner = inner;
            this.owner = owner;
        }

        public void Poll(World world, ref RawInput input)
        {
            // Hand the inner source the pointer as it left it, not as the keys drew it.
            if (synthetic)
            {
                input.PointerHeld = realHeld;
                input.PointerPosition = realPosition;
            }
            Inner?.Poll(world, ref input);
            realHeld = input.PointerHeld;
            realPosition = input.PointerPosition;

            var map = world.Input.Actions.Map;
            var walk = map.PressKeysHeld(input) || map.MoveKeys(input).Y > 0f;
            var was = synthetic;
            synthetic = walk && !realHeld;
            if (!synthetic) return;
            // The stick centres where the press lands, so the first frame goes down undeflected.
            var steer = !was ? 0f : map.SteerKeys(input);
            var press = new Vector2(owner.pressPoint.X * world.Screen.Width, owner.pressPoint.Y * world.Screen.Height);
            input.PointerHeld = true;
            input.PointerPosition = press + new Vector2(steer * owner.RadiusOnScreen(), 0f);
        }
    }
}
