using System.Numerics;
using NineTrials.Engine.Rendering;

namespace NineTrials.Engine.UI;

/// <summary>Something drawn on a canvas inside its object's <see cref="UiRect"/>: a label or an image.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    /// <summary>Whether the pointer can hit it; a hit goes to the nearest pointer handler on it or above it.</summary>
    public bool raycastTarget = true;

    // Set by buttons and other controls over the designer colour: hover, pressed, disabled looks.
    [NotCopied] internal Color tint = Color.White;
    // Filled in by the UI layout pass for hit tests and drawing.
    [NotCopied] internal float drawAlpha = 1f;
    [NotCopied] internal RectF clip;
    [NotCopied] internal bool blocks = true;

    /// <summary>The rectangle it fills (added with the graphic when missing).</summary>
    public UiRect Rect => GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>Colour after the control tint (not counting canvas group fades).</summary>
    public Color TintedColor => color * tint;

    /// <summary>Colour as drawn: designer colour, control tint and canvas group fades.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color * tint;
            c.a *= drawAlpha;
            return c;
        }
    }

    /// <summary>Screen box (pixels, origin top left) that drawing and hit tests are clipped to.</summary>
    public RectF ClipRect => clip;

    protected override void OnCreated()
    {
        if (GetComponent<UiRect>() == null) SceneObject.AddComponent<UiRect>();
    }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Measures text as the drawing side will draw it; sizes are in the units of the font size.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of <paramref name="text"/> (several lines when it holds '\n') at <paramref name="fontSize"/>.</summary>
    Vector2 Measure(string text, float fontSize, bool bold);
}

/// <summary>A rough measure for headless runs: glyphs are a little over half as wide as they are tall.</summary>
public sealed class EstimateTextMeasurer : ITextMeasurer
{
    public static readonly EstimateTextMeasurer Instance = new();

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize * Label.LineSpacing);
        var lines = 1;
        var widest = 0;
        var run = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; widest = Math.Max(widest, run); run = 0; continue; }
            run++;
        }
        widest = Math.Max(widest, run);
        var glyph = fontSize * (bold ? 0.6f : 0.55f);
        return new Vector2(widest * glyph, lines * fontSize * Label.LineSpacing);
    }
}

/// <summary>A text label: one or more lines ('\n') aligned inside its rectangle.</summary>
public sealed class Label : Graphic
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>How text is measured for alignment and fitting; the desktop sets its font's measure here.</summary>
    public static ITextMeasurer Measurer { get; set; } = EstimateTextMeasurer.Instance;

    public string text = "";
    /// <summary>Glyph height in reference pixels.</summary>
    public float fontSize = 36f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold = true;
    /// <summary>Shrinks the font (down to <see cref="minFontSize"/>) until the text fits its rectangle.</summary>
    public bool bestFit;
    public float minFontSize = 10f;
    /// <summary>Outline thickness in reference pixels; 0 draws none.</summary>
    public float outlineWidth;
    public Color outlineColor = new(0f, 0f, 0f, 0.6f);
    /// <summary>Drop shadow offset in reference pixels (x right, y up); zero draws none.</summary>
    public Vector2 shadowOffset;
    public Color shadowColor = new(0f, 0f, 0f, 0.35f);

    public Label() => raycastTarget = false;

    /// <summary>Size the text takes at its font size, in reference pixels.</summary>
    public Vector2 PreferredSize => Measurer.Measure(text ?? "", fontSize, bold);

    /// <summary>The font size drawing uses: <see cref="fontSize"/>, or smaller with <see cref="bestFit"/>.</summary>
    public float EffectiveFontSize
    {
        get
        {
            if (!bestFit || string.IsNullOrEmpty(text)) return fontSize;
            var box = Rect.Size;
            var size = Measurer.Measure(text, fontSize, bold);
            if (size.X <= box.X && size.Y <= box.Y) return fontSize;
            var k = MathF.Min(size.X > 0 ? box.X / size.X : 1f, size.Y > 0 ? box.Y / size.Y : 1f);
            return MathF.Max(minFontSize, MathF.Floor(fontSize * k));
        }
    }

    /// <summary>Where the text block's top-left corner goes, in the rectangle's frame (y up), for a block of <paramref name="size"/>.</summary>
    public Vector2 TextOrigin(Vector2 size)
    {
        var r = Rect.Rect;
        var col = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = col switch { 0 => r.X, 1 => r.X + (r.Width - size.X) * 0.5f, _ => r.XMax - size.X };
        var top = row switch { 0 => r.YMax, 1 => r.Y + (r.Height + size.Y) * 0.5f, _ => r.Y + size.Y };
        return new Vector2(x, top);
    }

    public override string ToString() => $"{base.ToString()} \"{text}\"";
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: horizontal Left/Right, vertical Bottom/Top, radial Bottom/Right/Top/Left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A sprite or, without one, a soft shape: a rounded rectangle (<see cref="cornerRadius"/>),
/// a circle (radius of half the size) or a ring (<see cref="ringThickness"/>). Filled images show
/// the part <see cref="fillAmount"/> of themselves: a bar from one side, or a clock-hand sweep.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    float fill = 1f;
    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool preserveAspect;
    /// <summary>Corner radius in reference pixels when there is no sprite; half the short side makes a circle or a pill.</summary>
    public float cornerRadius;
    /// <summary>Draws only a ring this thick (reference pixels) when there is no sprite; 0 fills the shape.</summary>
    public float ringThickness;
    /// <summary>A soft shadow under the shape, in reference pixels (x right, y up); zero draws none.</summary>
    public Vector2 shadowOffset;
    public Color shadowColor = new(0f, 0f, 0f, 0.25f);

    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sizes a pinned rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite != null) Rect.sizeDelta = new Vector2(sprite.Width, sprite.Height);
    }

    /// <summary>The part of the rectangle (local frame) the sprite covers: all of it, or centred with <see cref="preserveAspect"/>.</summary>
    public RectF DrawRect
    {
        get
        {
            var r = Rect.Rect;
            if (!preserveAspect || sprite == null || sprite.Width <= 0 || sprite.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
            var aspect = sprite.Width / (float)sprite.Height;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                return new RectF(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            var h = r.Width / aspect;
            return new RectF(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
        }
    }
}
