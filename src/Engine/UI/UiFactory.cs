using System.Numerics;
using NineTrials.Engine.Rendering;

namespace NineTrials.Engine.UI;

/// <summary>The game's soft, friendly colours for widgets.</summary>
public static class UiPalette
{
    public static readonly Color Primary = Color.FromHex("#4A47B0");
    public static readonly Color Accent = Color.FromHex("#FF6F59");
    public static readonly Color Success = Color.FromHex("#1E9E72");
    public static readonly Color Warning = Color.FromHex("#FFB020");
    public static readonly Color Danger = Color.FromHex("#FF4A3D");
    public static readonly Color Panel = Color.FromHex("#FFF4DCF2");
    public static readonly Color PanelDark = Color.FromHex("#1B1A45E6");
    public static readonly Color Track = Color.FromHex("#EADFC4");
    public static readonly Color Text = Color.FromHex("#1F1E3A");
    public static readonly Color TextLight = Color.FromHex("#FFFFFF");
    public static readonly Color Shadow = new(0.05f, 0.04f, 0.15f, 0.25f);
}

/// <summary>
/// Builds ready-made widgets as child objects, with sensible sizes and the soft look. Each
/// returns its main component; move it with <c>.Rect.Place(...)</c> or <c>.Rect.Stretch(...)</c>
/// (or the <see cref="UiRect"/> of its object) and restyle through its fields.
/// </summary>
public static class UiFactory
{
    /// <summary>A screen canvas scaled from a reference resolution (match 0 follows the width, 1 the height).</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null, float match = 0.5f, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UiRect>();
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.referenceResolution = referenceResolution ?? new Vector2(1920f, 1080f);
        scaler.matchWidthOrHeight = match;
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A bare rectangle for grouping, filling its parent.</summary>
    public static UiRect Group(Transform parent, string name)
    {
        var obj = new SceneObject(name, parent);
        var r = obj.AddComponent<UiRect>();
        r.Stretch();
        return r;
    }

    public static Image Image(Transform parent, string name, Color color, Sprite? sprite = null, float cornerRadius = 0f, Vector2? size = null)
    {
        var obj = new SceneObject(name, parent);
        var r = obj.AddComponent<UiRect>();
        r.sizeDelta = size ?? (sprite != null ? new Vector2(sprite.Width, sprite.Height) : new Vector2(100f, 100f));
        var img = obj.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        img.cornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A rounded panel (or an invisible tap area with <see cref="Color.Clear"/>), filling its parent.</summary>
    public static Image Panel(Transform parent, string name, Color color, float cornerRadius = 32f)
    {
        var img = Image(parent, name, color, null, cornerRadius);
        img.Rect.Stretch();
        return img;
    }

    /// <summary>A label filling its parent.</summary>
    public static Label Label(Transform parent, string name, string text, float fontSize = 40f, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var obj = new SceneObject(name, parent);
        var r = obj.AddComponent<UiRect>();
        r.Stretch();
        var l = obj.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.color = color ?? UiPalette.Text;
        l.alignment = alignment;
        return l;
    }

    /// <summary>A rounded button with a centred caption and a soft shadow.</summary>
    public static Button Button(Transform parent, string name, string caption, Color? color = null, Vector2? size = null, float fontSize = 44f)
    {
        var sz = size ?? new Vector2(360f, 110f);
        var img = Image(parent, name, color ?? UiPalette.Primary, null, MathF.Min(sz.X, sz.Y) * 0.5f, sz);
        img.shadowOffset = new Vector2(0f, -6f);
        img.shadowColor = UiPalette.Shadow;
        var b = img.SceneObject.AddComponent<Button>();
        b.targetGraphic = img;
        var l = Label(img.Transform, "Text", caption, fontSize, UiPalette.TextLight);
        l.shadowOffset = new Vector2(0f, -2f);
        return b;
    }

    /// <summary>A slider: a rounded track, a fill bar and, optionally, a round handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2? size = null, Color? fill = null, bool handle = true)
    {
        var sz = size ?? new Vector2(600f, 40f);
        var radius = sz.Y * 0.5f;
        var track = Image(parent, name, UiPalette.Track, null, radius, sz);
        var s = track.SceneObject.AddComponent<Slider>();
        s.targetGraphic = track;
        var fillArea = Group(track.Transform, "Fill Area");
        var fillImg = Image(fillArea.Transform, "Fill", fill ?? UiPalette.Success, null, radius);
        fillImg.raycastTarget = false;
        fillImg.Rect.anchorMin = Vector2.Zero;
        fillImg.Rect.anchorMax = new Vector2(0f, 1f);
        fillImg.Rect.sizeDelta = Vector2.Zero;
        s.fillRect = fillImg.Rect;
        if (handle)
        {
            var handleArea = Group(track.Transform, "Handle Area");
            var h = Image(handleArea.Transform, "Handle", Color.White, null, sz.Y * 0.8f, new Vector2(sz.Y * 1.6f, sz.Y * 1.6f));
            h.shadowOffset = new Vector2(0f, -4f);
            h.shadowColor = UiPalette.Shadow;
            h.raycastTarget = false;
            s.handleRect = h.Rect;
        }
        s.UpdateVisuals();
        return s;
    }

    /// <summary>A dropdown showing its chosen option, with a list that opens below it.</summary>
    public static Dropdown Dropdown(Transform parent, string name, IEnumerable<string>? options = null, Vector2? size = null, float fontSize = 36f)
    {
        var sz = size ?? new Vector2(420f, 90f);
        var box = Image(parent, name, Color.White, null, 24f, sz);
        box.shadowOffset = new Vector2(0f, -4f);
        box.shadowColor = UiPalette.Shadow;
        var d = box.SceneObject.AddComponent<Dropdown>();
        d.targetGraphic = box;
        d.fontSize = fontSize;
        var caption = Label(box.Transform, "Label", "", fontSize, UiPalette.Text, TextAnchor.MiddleLeft);
        caption.Rect.Stretch(left: 28f, right: 80f);
        caption.bestFit = true;
        d.captionText = caption;
        // A chevron of two turned bars: no glyph the font might lack.
        var arrow = Group(box.Transform, "Arrow");
        arrow.Place(new Vector2(1f, 0.5f), new Vector2(60f, 60f), new Vector2(-22f, 0f));
        var bar = fontSize * 0.42f;
        var thick = MathF.Max(4f, fontSize * 0.13f);
        for (var side = -1; side <= 1; side += 2)
        {
            var stroke = Image(arrow.Transform, "Stroke", UiPalette.Primary, null, thick * 0.5f, new Vector2(bar, thick));
            stroke.raycastTarget = false;
            stroke.Rect.anchoredPosition = new Vector2(side * bar * 0.33f, 0f);
            stroke.Transform.LocalEulerAngles = new Vector3(0f, 0f, side * 45f);
        }
        if (options != null) d.AddOptions(options);
        return d;
    }

    /// <summary>
    /// A floating joystick over its parent's whole area: a see-through disc base of <paramref name="radius"/>
    /// (full deflection) and a round knob, hidden until pressed.
    /// </summary>
    public static FloatingJoystick Joystick(Transform parent, string name, float radius = 120f, float knobRadius = 55f)
    {
        var area = Panel(parent, name, Color.Clear, 0f);
        var j = area.SceneObject.AddComponent<FloatingJoystick>();
        var bg = Image(area.Transform, "Base", new Color(1f, 1f, 1f, 0.28f), null, radius, new Vector2(radius * 2f, radius * 2f));
        bg.raycastTarget = false;
        var knob = Image(bg.Transform, "Knob", new Color(1f, 1f, 1f, 0.75f), null, knobRadius, new Vector2(knobRadius * 2f, knobRadius * 2f));
        knob.raycastTarget = false;
        j.background = bg.Rect;
        j.handle = knob.Rect;
        bg.SceneObject.SetActive(false);
        return j;
    }

    /// <summary>A vertical scrolling window with a content sheet anchored to its top; lay out the sheet with a <see cref="GridLayout"/>.</summary>
    public static ScrollView ScrollView(Transform parent, string name, Vector2 size, Color? background = null)
    {
        var view = Image(parent, name, background ?? Color.Clear, null, 24f, size);
        view.SceneObject.AddComponent<RectMask>();
        var sv = view.SceneObject.AddComponent<ScrollView>();
        var content = new SceneObject("Content", view.Transform).AddComponent<UiRect>();
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, size.Y);
        content.anchoredPosition = Vector2.Zero;
        sv.content = content;
        return sv;
    }
}
