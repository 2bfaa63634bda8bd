using NineTrials.Engine.Input;

namespace NineTrials.Engine.UI;

/// <summary>
/// Buttons the keyboard and pad work without a pointer: one has the focus, ringed so it can be
/// seen; Space, Enter or the pad's A press it at once, and the arrows, the d-pad or the stick walk
/// the list (up or left goes back, down or right goes on). The mouse works the buttons as ever.
/// A modal group (a full-screen ad) takes the keys even over a paused world and ahead of every
/// other group; the others wait while the world is paused, so a menu over them has the keys.
/// </summary>
public sealed class FocusGroup : Component
{
    /// <summary>Share of a full push the stick needs before it moves the focus.</summary>
    public const float StickStep = 0.5f;

    public List<Button> buttons = new();
    /// <summary>Index into <see cref="buttons"/> of the focused one; set it to the default before the group shows.</summary>
    public int focused;
    public bool modal;
    /// <summary>Pressed by Back (Esc, the pad's B); none leaves Back to the rest of the game.</summary>
    public Button? backButton;
    /// <summary>The ring around the focused button (made on first use when none is given).</summary>
    public Image? ring;
    public Color ringColor = Color.White;
    public float ringGap = 14f, ringThickness = 8f;

    [NotCopied] Action? onMenuFrame;
    [NotCopied] World? counted;
    [NotCopied] bool countedModal;
    [NotCopied] int heldDirection;

    public Button? Focused => focused >= 0 && focused < buttons.Count ? buttons[focused] : null;

    /// <summary>Moves the focus (clamped to the list) and the ring with it.</summary>
    public void Focus(int index)
    {
        if (buttons.Count == 0) return;
        focused = Math.Clamp(index, 0, buttons.Count - 1);
        PlaceRing();
    }

    protected override void OnEnabled()
    {
        var world = SceneObject.World;
        if (world == null) return;
        counted = world;
        // Counted as it was when it switched on, so switching off undoes exactly that.
        countedModal = modal;
        world.Input.CountFocusGroup(countedModal, 1);
        world.MenuFrame += onMenuFrame ??= Follow;
        // A key held as the group appears (the tap that opened it) is not a step.
        heldDirection = Direction(world.Input.Actions.Move);
        PlaceRing();
    }

    protected override void OnDisabled()
    {
        if (counted == null) return;
        counted.Input.CountFocusGroup(countedModal, -1);
        counted.MenuFrame -= onMenuFrame;
        counted = null;
    }

    void Follow()
    {
        var world = counted;
        if (world == null) return;
        var input = world.Input;
        var actions = input.Actions;
        var direction = Direction(actions.Move);
        var stepped = direction != 0 && direction != heldDirection;
        heldDirection = direction;
        if (!countedModal && (world.Paused || input.ModalFocusGroups > 0)) return;
        if (stepped) Focus(focused + direction);
        if (backButton != null && actions.BackPressed) { backButton.Click(); return; }
        if (actions.ControlPressDown || input.GetKeyDown(Key.Enter)) Focused?.Click();
    }

    /// <summary>−1 (back: up or left), 1 (on: down or right) or 0.</summary>
    static int Direction(System.Numerics.Vector2 move)
    {
        if (move.Y >= StickStep || move.X <= -StickStep) return -1;
        if (move.Y <= -StickStep || move.X >= StickStep) return 1;
        return 0;
    }

    void PlaceRing()
    {
        var target = Focused;
        if (target == null || !target.Alive()) return;
        if (ring == null || !ring.Alive())
        {
            var o = new SceneObject("Focus Ring");
            o.AddComponent<UiRect>();
            ring = o.AddComponent<Image>();
            ring.raycastTarget = false;
        }
        ring.color = ringColor;
        ring.ringThickness = ringThickness;
        ring.cornerRadius = (target.targetGraphic as Image)?.cornerRadius + ringGap ?? ringGap;
        // The focused button's first child: drawn over it and under its label and badges, scaled and moved with it.
        ring.Transform.SetParent(target.Transform, false);
        ring.Transform.SetSiblingIndex(0);
        ring.Rect.Stretch(-ringGap, -ringGap, -ringGap, -ringGap);
    }
}
