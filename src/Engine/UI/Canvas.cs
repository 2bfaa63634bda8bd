using System.Numerics;

namespace NineTrials.Engine.UI;

/// <summary>
/// A screen overlay holding widgets. Canvases draw after the 3D scene in rising
/// <see cref="sortingOrder"/>; equal orders draw in the order they were enabled. Pointer
/// hit tests go the other way, top first.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Higher draws above and takes the pointer first.</summary>
    public int sortingOrder;

    [NotCopied] internal int enableSerial;

    public UiRect Rect => GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>Screen pixels per reference pixel: from the canvas scaler on this object, else 1.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            var w = SceneObject.World?.Screen;
            if (scaler == null || !scaler.Enabled || w == null) return 1f;
            return scaler.ComputeScaleFactor(w.Width, w.Height);
        }
    }

    /// <summary>Canvas size in reference pixels.</summary>
    public Vector2 Size
    {
        get
        {
            var s = ScaleFactor;
            var w = SceneObject.World?.Screen;
            return w == null ? Vector2.Zero : new Vector2(w.Width / s, w.Height / s);
        }
    }

    protected override void OnEnabled() => SceneObject.World?.Ui.Register(this);
    protected override void OnDisabled() => SceneObject.World?.Ui.Unregister(this);
    protected override void OnDestroyed() => SceneObject.World?.UiOrNull?.Unregister(this);
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// Makes a canvas laid out for <see cref="referenceResolution"/> fit any screen. With
/// <see cref="ScaleMode.ScaleWithScreenSize"/> the scale blends the width ratio and the height
/// ratio logarithmically by <see cref="matchWidthOrHeight"/> (0 = follow the width, 1 = the
/// height), so a half-way match treats doubling one side like halving the other.
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode scaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1920f, 1080f);
    public float matchWidthOrHeight;
    /// <summary>The scale under <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float ComputeScaleFactor(int screenWidth, int screenHeight)
        => scaleMode == ScaleMode.ConstantPixelSize
            ? (scaleFactor > 0 ? scaleFactor : 1f)
            : ScaleFor(referenceResolution, matchWidthOrHeight, screenWidth, screenHeight);

    public static float ScaleFor(Vector2 reference, float match, int screenWidth, int screenHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var m = Math.Clamp(match, 0f, 1f);
        var logW = MathF.Log2(screenWidth / reference.X);
        var logH = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}

/// <summary>Fades and switches off a whole subtree of widgets.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    /// <summary>False greys out and disables every button, slider and dropdown below.</summary>
    public bool interactable = true;
    /// <summary>False lets the pointer pass through everything below.</summary>
    public bool blocksRaycasts = true;
}
