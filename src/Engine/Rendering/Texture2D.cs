/*
 * Keeps an image in memory as one flat array edited in place; pixel writes leave Version alone, so
 * call MarkChanged after a batch of edits to have them uploaded.
 */
namespace NineTrials.Engine.Rendering;

/// <summary>RGBA pixels, row 0 at the top; uploaded by the renderer once per <see cref="Version"/>.</summary>
public sealed class Texture2D
{
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }
    public bool Smooth { get; set; } = true;
    public int Version { get; private set; }

    public Texture2D(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    /// <summary>
    /// Rows lie end to end: at width 4, (1, 2) is index 9. Keep x below Width, since (4, 0) would
    /// land on (0, 1).
    /// </summary>
    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];
    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    public void Fill(Color32 c) => Array.Fill(Pixels, c);

    public void MarkChanged() => Version++;

    public override string ToString() => $"{Name} {Width}x{Height}";
}
