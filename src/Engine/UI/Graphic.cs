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

/// <summary>Measures one line of text as the drawing side will draw it, in the units of the font size.</summary>
public interface ITextMeasurer
{
    float LineWidth(ReadOnlySpan<char> line, float fontSize, bool bold);
}

/// <summary>A rough measure for headless runs: glyphs are a little over half as wide as they are tall.</summary>
public sealed class EstimateTextMeasurer : ITextMeasurer
{
    public static readonly EstimateTextMeasurer Instance = new();

    public float LineWidth(ReadOnlySpan<char> line, float fontSize, bool bold) => line.Length * fontSize * (bold ? 0.6f : 0.55f);
}

/// <summary>One laid-out line of a label: a slice of its text and its width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// A text label: lines (split at '\n' and, with <see cref="wrap"/>, at spaces to fit the width)
/// aligned inside its rectangle. Layout is worked out once per change of text, size or width.
/// </summary>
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
    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool wrap;
    /// <summary>Shrinks the font (down to <see cref="minFontSize"/>) until the text fits its rectangle.</summary>
    public bool bestFit;
    public float minFontSize = 10f;
    /// <summary>Outline thickness in reference pixels; 0 draws none.</summary>
    public float outlineWidth;
    public Color outlineColor = new(0f, 0f, 0f, 0.6f);
    /// <summary>Drop shadow offset in reference pixels (x right, y up); zero draws none.</summary>
    public Vector2 shadowOffset;
    public Color shadowColor = new(0f, 0f, 0f, 0.35f);

    [NotCopied] readonly List<TextLine> lines = new();
    [NotCopied] string? laidText;
    [NotCopied] float laidSize = -1f, laidWidth = -1f, laidHeight = -1f, laidMin;
    [NotCopied] bool laidBold, laidWrap, laidFit;
    [NotCopied] ITextMeasurer? laidMeasurer;
    [NotCopied] float shownSize;
    [NotCopied] Vector2 block;

    public Label() => raycastTarget = false;

    /// <summary>Size the text takes at its font size on one line per '\n', in reference pixels.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var span = (text ?? "").AsSpan();
            var widest = 0f;
            var count = 1;
            while (true)
            {
                var nl = span.IndexOf('\n');
                widest = MathF.Max(widest, Measurer.LineWidth(nl < 0 ? span : span[..nl], fontSize, bold));
                if (nl < 0) break;
                span = span[(nl + 1)..];
                count++;
            }
            return new Vector2(widest, count * fontSize * LineSpacing);
        }
    }

    /// <summary>The font size drawing uses: <see cref="fontSize"/>, or smaller with <see cref="bestFit"/>.</summary>
    public float EffectiveFontSize { get { Relayout(); return shownSize; } }

    /// <summary>Lines as drawn, top first.</summary>
    public IReadOnlyList<TextLine> Lines { get { Relayout(); return lines; } }

    /// <summary>Width and height of the laid-out text block, in reference pixels.</summary>
    public Vector2 TextSize { get { Relayout(); return block; } }

    void Relayout()
    {
        var t = text ?? "";
        var box = Rect.Size;
        // Only what changes the lines is compared, so an unchanged label costs nothing per frame.
        var width = wrap || bestFit ? box.X : 0f;
        var height = bestFit ? box.Y : 0f;
        var m = Measurer;
        if (ReferenceEquals(t, laidText) && laidSize == fontSize && laidWidth == width && laidHeight == height && laidBold == bold
            && laidWrap == wrap && laidFit == bestFit && laidMin == minFontSize && ReferenceEquals(m, laidMeasurer)) return;
        laidText = t; laidSize = fontSize; laidWidth = width; laidHeight = height; laidBold = bold;
        laidWrap = wrap; laidFit = bestFit; laidMin = minFontSize; laidMeasurer = m;

        shownSize = fontSize;
        Break(t, shownSize, m);
        if (!bestFit || t.Length == 0) return;
        for (var guard = 0; guard < 40 && shownSize > minFontSize && (block.X > box.X + 0.01f || block.Y > box.Y + 0.01f); guard++)
        {
            // Straight to the size that fits a single line, then small steps for wrapped text.
            var k = MathF.Min(block.X > 0 ? box.X / block.X : 1f, block.Y > 0 ? box.Y / block.Y : 1f);
            var next = wrap ? shownSize * MathF.Max(0.92f, MathF.Min(k, 0.98f)) : shownSize * k;
            shownSize = MathF.Max(minFontSize, MathF.Floor(MathF.Min(next, shownSize - 0.5f) + 1e-3f));
            Break(t, shownSize, m);
        }
    }

    void Break(string t, float size, ITextMeasurer m)
    {
        lines.Clear();
        var maxWidth = wrap ? Rect.Size.X : float.PositiveInfinity;
        var start = 0;
        while (true)
        {
            var nl = t.IndexOf('\n', start);
            var end = nl < 0 ? t.Length : nl;
            if (maxWidth == float.PositiveInfinity) lines.Add(new TextLine(start, end - start, m.LineWidth(t.AsSpan(start, end - start), size, bold)));
            else WrapParagraph(t, start, end, size, maxWidth, m);
            if (nl < 0) break;
            start = nl + 1;
        }
        var widest = 0f;
        foreach (var l in lines) widest = MathF.Max(widest, l.Width);
        block = new Vector2(widest, lines.Count * size * LineSpacing);
    }

    void WrapParagraph(string t, int start, int end, float size, float maxWidth, ITextMeasurer m)
    {
        var lineStart = start;
        var lastFit = -1;      // end of the last word that fits on the line
        var i = start;
        while (i <= end)
        {
            if (i == end || t[i] == ' ')
            {
                var w = m.LineWidth(t.AsSpan(lineStart, i - lineStart), size, bold);
                if (w > maxWidth && lastFit > lineStart)
                {
                    lines.Add(new TextLine(lineStart, lastFit - lineStart, m.LineWidth(t.AsSpan(lineStart, lastFit - lineStart), size, bold)));
                    lineStart = lastFit;
                    while (lineStart < end && t[lineStart] == ' ') lineStart++;
                    lastFit = -1;
                    i = lineStart;
                    continue;
                }
                lastFit = i;
                if (i == end) break;
            }
            i++;
        }
        lines.Add(new TextLine(lineStart, end - lineStart, m.LineWidth(t.AsSpan(lineStart, end - lineStart), size, bold)));
    }

    /// <summary>Where the text block's top-left corner goes, in the rectangle's frame (y up).</summary>
    public Vector2 TextOrigin()
    {
        Relayout();
        var r = Rect.Rect;
        var col = (int)alignment % 3;
        var row = (int)alignment / 3;
        var x = col switch { 0 => r.X, 1 => r.X + (r.Width - block.X) * 0.5f, _ => r.XMax - block.X };
        var top = row switch { 0 => r.YMax, 1 => r.Y + (r.Height + block.Y) * 0.5f, _ => r.Y + block.Y };
        return new Vector2(x, top);
    }

    /// <summary>Left edge of a line in the rectangle's frame, by the horizontal alignment.</summary>
    public float LineX(TextLine line)
    {
        var o = TextOrigin();
        return ((int)alignment % 3) switch { 0 => o.X, 1 => o.X + (block.X - line.Width) * 0.5f, _ => o.X + block.X - line.Width };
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
