namespace NineTrials.Engine.UI;

/// <summary>Tints over the target graphic's own colour for each state of a control.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    /// <summary>Seconds a change of look takes; pressing always shows at once, so a tap feels immediate.</summary>
    public float fadeDuration;

    public static ColorBlock Default => new()
    {
        fadeDuration = 0.1f,
        normalColor = Color.White,
        highlightedColor = new Color(0.95f, 0.95f, 0.95f),
        pressedColor = new Color(0.8f, 0.8f, 0.8f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.55f),
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of controls the player works: tracks hover and press and tints <see cref="targetGraphic"/>
/// for each state. A control that is not interactable (or under a non-interactable canvas
/// group) shows the disabled look and ignores the pointer.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool isInteractable = true;
    public ColorBlock colors = ColorBlock.Default;
    /// <summary>The graphic that shows the state; defaults to the image on the same object.</summary>
    public Graphic? targetGraphic;

    [NotCopied] bool hovered, pressed, tintShown;

    /// <summary>This control's rectangle (added when missing).</summary>
    public UiRect Rect => GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    public bool interactable
    {
        get => isInteractable;
        set
        {
            if (isInteractable == value) return;
            isInteractable = value;
            if (!value) pressed = false;
        }
    }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!isInteractable) return false;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.interactable) return false;
        }
        return true;
    }

    public SelectionState State
        => !IsInteractable() ? SelectionState.Disabled
            : pressed ? SelectionState.Pressed
            : hovered ? SelectionState.Highlighted
            : SelectionState.Normal;

    protected bool IsPressed => pressed;

    protected override void OnCreated()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnabled() => ApplyTint();

    protected override void OnDisabled()
    {
        hovered = pressed = false;
        if (targetGraphic.Alive()) targetGraphic.tint = Color.White;
    }

    Color TargetTint => State switch
    {
        SelectionState.Disabled => colors.disabledColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Highlighted => colors.highlightedColor,
        _ => colors.normalColor,
    };

    /// <summary>Shows the current state's look at once.</summary>
    internal void ApplyTint()
    {
        if (targetGraphic.Alive()) targetGraphic.tint = TargetTint;
    }

    internal void ShowFirstLook()
    {
        if (!tintShown) FadeTint(0f);
    }

    /// <summary>Moves the look toward the current state's over <see cref="ColorBlock.fadeDuration"/> (once per frame, by the UI).</summary>
    internal void FadeTint(float dt)
    {
        if (!targetGraphic.Alive()) return;
        var target = TargetTint;
        var g = targetGraphic;
        if (g.tint == target) { tintShown = true; return; }
        // The first look a control shows is its own, not a fade from white.
        if (!tintShown || colors.fadeDuration <= 0f || State == SelectionState.Pressed) { g.tint = target; tintShown = true; return; }
        g.tint = Color.Lerp(g.tint, target, MathF.Min(1f, dt / colors.fadeDuration * 2.5f));
        if (MathF.Abs(g.tint.r - target.r) + MathF.Abs(g.tint.g - target.g) + MathF.Abs(g.tint.b - target.b) + MathF.Abs(g.tint.a - target.a) < 0.004f)
            g.tint = target;
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable()) return;
        pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData data) => pressed = false;

    public virtual void OnPointerEnter(PointerEventData data) => hovered = true;

    public virtual void OnPointerExit(PointerEventData data) => hovered = false;
}

/// <summary>A push button: <see cref="onClick"/> runs when a press and release both land on it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? onClick;

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable()) return;
        onClick?.Invoke();
    }

    /// <summary>Acts as if clicked (for keyboard shortcuts and scripted players); does nothing while not interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) onClick?.Invoke();
    }
}
