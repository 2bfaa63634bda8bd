namespace NineTrials.Engine.UI;

/// <summary>Tints over the target graphic's own colour for each state of a control.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    public static ColorBlock Default => new()
    {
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

    [NotCopied] bool hovered, pressed;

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
            ApplyTint();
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
        if (targetGraphic.Alive()) targetGraphic!.tint = Color.White;
    }

    /// <summary>Brings the target graphic's tint up to date (the UI calls it every frame, so group changes show).</summary>
    internal void ApplyTint()
    {
        if (!targetGraphic.Alive()) return;
        targetGraphic!.tint = State switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            _ => colors.normalColor,
        };
    }

    public virtual void OnPointerDown(PointerEventData data)
    {
        if (!IsInteractable()) return;
        pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData data)
    {
        pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData data)
    {
        hovered = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData data)
    {
        hovered = false;
        ApplyTint();
    }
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
