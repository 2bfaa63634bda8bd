using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.UI;

namespace NineTrials.Game.Core;

/// <summary>
/// Paper confetti drawn on a canvas: each activation throws every piece from above the top edge,
/// and they flutter down under light gravity. Pieces are children made once; nothing is created per frame.
/// </summary>
public class UiConfetti : Component
{
    /// <summary>Fall acceleration and the sideways flutter, in reference pixels per second.</summary>
    public float gravity = 420f, flutter = 90f;
    public float lifetime = 3.5f;

    public readonly List<UiRect> pieces = new();

    [NotCopied] Vector2[] velocity = Array.Empty<Vector2>();
    [NotCopied] float[] spin = Array.Empty<float>(), phase = Array.Empty<float>();
    [NotCopied] float age;

    static readonly Color[] palette =
    {
        Content.Palette.Amber, Content.Palette.Mint, Content.Palette.Coral,
        Content.Palette.Cream, Color.FromHex("#3FA7F5"), Color.FromHex("#8D6BF0"),
    };

    /// <summary>Adds <paramref name="count"/> pieces under <paramref name="layer"/>, a full-screen rectangle.</summary>
    public static UiConfetti Create(Transform layer, int count)
    {
        var root = new SceneObject("Confetti", layer);
        var rect = root.AddComponent<UiRect>();
        rect.Stretch();
        var c = root.AddComponent<UiConfetti>();
        for (var i = 0; i < count; i++)
        {
            var piece = new SceneObject("Piece", root.Transform);
            var r = piece.AddComponent<UiRect>();
            var img = piece.AddComponent<Image>();
            img.raycastTarget = false;
            img.color = palette[i % palette.Length];
            img.cornerRadius = i % 3 == 0 ? 8f : 2f;
            r.anchorMin = r.anchorMax = new Vector2(0.5f, 1f);
            r.sizeDelta = i % 3 == 0 ? new Vector2(16f, 16f) : new Vector2(14f, 26f);
            c.pieces.Add(r);
        }
        c.Size();
        return c;
    }

    // Sized with the pieces, so the celebration itself allocates nothing.
    void Size()
    {
        var n = pieces.Count;
        if (velocity.Length == n) return;
        velocity = new Vector2[n];
        spin = new float[n];
        phase = new float[n];
    }

    protected override void OnEnabled()
    {
        Size();
        var n = pieces.Count;
        var half = 1100f;
        for (var i = 0; i < n; i++)
        {
            var p = pieces[i];
            if (!p.Alive()) continue;
            p.anchoredPosition = new Vector2(Rng.Range(-half, half), Rng.Range(20f, 260f));
            velocity[i] = new Vector2(Rng.Range(-160f, 160f), Rng.Range(-260f, -60f));
            spin[i] = Rng.Range(-360f, 360f);
            phase[i] = Rng.Range(0f, MathF.Tau);
            p.Transform.LocalEulerAngles = new Vector3(0f, 0f, Rng.Range(0f, 360f));
        }
        age = 0f;
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        age += dt;
        if (age > lifetime)
        {
            SceneObject.SetActive(false);
            return;
        }
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (!p.Alive()) continue;
            var v = velocity[i];
            v.Y -= gravity * dt;
            // Paper reaches a slow terminal speed instead of dropping like a stone.
            if (v.Y < -320f) v.Y = -320f;
            velocity[i] = v;
            var sway = MathF.Sin(age * 5f + phase[i]) * flutter;
            p.anchoredPosition += new Vector2((v.X + sway) * dt, v.Y * dt);
            var e = p.Transform.LocalEulerAngles;
            p.Transform.LocalEulerAngles = new Vector3(0f, 0f, e.Z + spin[i] * dt);
        }
    }
}
