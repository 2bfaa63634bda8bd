/*
 * Renders hat and skin models on the CPU and packs the pictures into two sprite atlases. The first
 * request for an atlas builds all of it under a lock; later requests return the stored one.
 * BuildAtlas hands each item a cleared cell to DrawHat or DrawSkin, which gather meshes and call
 * Render, then copies the cell into the texture. Render fits the model to an enlarged buffer,
 * fills it through RasterTriangle with a depth test, and averages it down to the cell.
 */
using System.Numerics;
using NineTrials.Engine;
using NineTrials.Engine.Rendering;

namespace NineTrials.Game.Content;

/// <summary>
/// Shop icons, drawn from the models themselves by a small software renderer into two atlases:
/// one sprite per hat item and one per skin item, each named after its item.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Side of one icon in pixels. Render writes Cell * Cell entries, so any buffer given to it
    /// must hold at least that many.
    /// </summary>
    public const int Cell = 128;
    const int Columns = 4;
    /// <summary>
    /// Samples per pixel along each axis: 2 means a 256 × 256 work buffer and four samples averaged
    /// into each icon pixel.
    /// </summary>
    const int Supersample = 2;

    static SpriteAtlas? hats, skins;
    /// <summary>
    /// Held while an atlas is built, and building hats takes the lock in Hats as well. Code running
    /// under that lock must therefore not ask for an atlas, or two threads could deadlock.
    /// </summary>
    static readonly object gate = new();

    /// <summary>The hat icons ("Hats" atlas), one sprite per name in <see cref="Hats.Names"/>.</summary>
    public static SpriteAtlas HatsAtlas
    {
        get { lock (gate) return hats ??= BuildAtlas("Hats", Hats.Names, DrawHat); }
    }

    /// <summary>The skin icons ("Skins" atlas), one sprite per name in <see cref="Skins.Names"/>.</summary>
    public static SpriteAtlas SkinsAtlas
    {
        get { lock (gate) return skins ??= BuildAtlas("Skins", Skins.Names, DrawSkin); }
    }

    public static Sprite? Hat(string name) => HatsAtlas.GetSprite(name);
    public static Sprite? Skin(string name) => SkinsAtlas.GetSprite(name);

    static SpriteAtlas BuildAtlas(string name, string[] items, Action<string, Color32[]> draw)
    {
        // Rounds up, so a part-filled last row still gets space: 10 items in 4 columns give 13 / 4
        // = 3 rows.
        var rows = (items.Length + Columns - 1) / Columns;
        var tex = new Texture2D(name + "Atlas", Cell * Columns, Cell * rows);
        var atlas = new SpriteAtlas(name);
        var cell = new Color32[Cell * Cell];
        for (var i = 0; i < items.Length; i++)
        {
            // The buffer is reused, and Render leaves it untouched when there is nothing to draw;
            // without clearing, the previous item's icon would show again.
            Array.Clear(cell);
            draw(items[i], cell);
            var x0 = i % Columns * Cell;
            var y0 = i / Columns * Cell;
            // Copied row by row because a cell's rows are not adjacent in the wider atlas. Item 5
            // starts at x 128, y 128.
            for (var y = 0; y < Cell; y++) Array.Copy(cell, y * Cell, tex.Pixels, (y0 + y) * tex.Width + x0, Cell);
            atlas.Add(new Sprite(items[i], tex, x0, y0, Cell, Cell));
        }
        tex.MarkChanged();
        return atlas;
    }

    static void DrawHat(string name, Color32[] into)
    {
        var mesh = Hats.MeshOf(name);
        // With no material, Render uses white, no texture and normal lighting, so the vertex
        // colours alone decide the look, even for the halo.
        var items = new List<(Mesh, Matrix4x4, Material?)> { (mesh, Matrix4x4.Identity, null) };
        Render(items, into, yaw: 25f, pitch: 22f, background: Color.FromHex("#FFFFFF00"));
    }

    static void DrawSkin(string name, Color32[] into)
    {
        var f = Figures.CreateContestant("Icon", skin: name, withRagdoll: false, template: true);
        var renderers = new List<MeshRenderer>();
        f.Root.GetComponentsInChildren(renderers, includeInactive: true);
        var items = new List<(Mesh, Matrix4x4, Material?)>();
        foreach (var r in renderers)
        {
            if (r.mesh == null) continue;
            items.Add((r.mesh, r.Transform.LocalToWorld, r.sharedMaterial));
        }
        // Head and jersey only: the kit's colours and pattern are what tell skins apart.
        Render(items, into, yaw: 20f, pitch: 8f, background: Color.FromHex("#FFFFFF00"), minY: 0.9f);
    }

    // ---- software renderer ---------------------------------------------------------------

    /// <summary>Draws meshes (vertex colours × material colour × texture), lit from the upper left, fitted to the cell.</summary>
    internal static void Render(List<(Mesh Mesh, Matrix4x4 World, Material? Material)> items, Color32[] into, float yaw, float pitch, Color background, float minY = float.NegativeInfinity)
    {
        var size = Cell * Supersample;
        var color = new Vector4[size * size];
        var depth = new float[size * size];
        // Larger Z is nearer the viewer, so starting at negative infinity lets the first sample
        // always win.
        Array.Fill(depth, float.NegativeInfinity);
        var bg = background.ToVector4();
        Array.Fill(color, bg);

        // Yaw is applied first, then pitch. A positive pitch tips the top towards the viewer,
        // showing the model from slightly above.
        var view = Matrix4x4.CreateRotationY(yaw * MathEx.Deg2Rad) * Matrix4x4.CreateRotationX(pitch * MathEx.Deg2Rad);
        // Fit: bounds of all vertices in view space.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (mesh, world, _) in items)
        {
            foreach (var v in mesh.Vertices)
            {
                var w = Vector3.Transform(v, world);
                // The cut is on world height, before the view turns the model, so hidden lower
                // parts do not shrink the picture.
                if (w.Y < minY) continue;
                var p = View(Vector3.Transform(w, view));
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        // No vertex passed the cut, so the bounds are still inverted; return without writing to
        // the cell.
        if (min.X > max.X) return;
        var extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        // The larger side fills 86% of the buffer, about 220 of 256 samples, leaving some 9 icon
        // pixels on each side. The floor avoids dividing by zero for a model with no extent.
        var scale = size * 0.86f / MathF.Max(extent, 1e-4f);
        var centre = (min + max) / 2f;
        // In world space, like the normals it is compared with, so yaw and pitch do not change the
        // shading.
        var light = Vector3.Normalize(new Vector3(-0.45f, 0.75f, 0.55f));

        foreach (var (mesh, world, material) in items)
        {
            var tex = material?.MainTexture;
            var tint = (material?.Color ?? Color.White).ToVector4();
            var unlit = material?.Unlit ?? false;
            var vs = mesh.Vertices;
            var ns = mesh.Normals;
            var uv = mesh.UVs;
            var cs = mesh.Colors;
            var tris = mesh.Triangles;
            var sp = new Vector3[vs.Length];
            var wn = new Vector3[vs.Length];
            var wy = new float[vs.Length];
            for (var i = 0; i < vs.Length; i++)
            {
                var w = Vector3.Transform(vs[i], world);
                wy[i] = w.Y;
                var p = View(Vector3.Transform(w, view)) - centre;
                // Y is flipped because rows run downwards. Z is kept unscaled, for the depth test
                // only.
                sp[i] = new Vector3(size / 2f + p.X * scale, size / 2f - p.Y * scale, p.Z);
                wn[i] = ns.Length == vs.Length ? MathEx.NormalizeSafe(Vector3.TransformNormal(ns[i], world)) : Vector3.UnitY;
            }
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                // Only triangles wholly below the cut are dropped. One that crosses it is drawn
                // whole and may reach past the fitted area.
                if (wy[a] < minY && wy[b] < minY && wy[c] < minY) continue;
                RasterTriangle(sp[a], sp[b], sp[c], (bary, x, y) =>
                {
                    var n = MathEx.NormalizeSafe(wn[a] * bary.X + wn[b] * bary.Y + wn[c] * bary.Z);
                    var col = tint;
                    if (cs.Length == vs.Length)
                    {
                        col *= ((Color)cs[a]).ToVector4() * bary.X + ((Color)cs[b]).ToVector4() * bary.Y + ((Color)cs[c]).ToVector4() * bary.Z;
                    }
                    if (tex != null && uv.Length == vs.Length)
                    {
                        var u = uv[a] * bary.X + uv[b] * bary.Y + uv[c] * bary.Z;
                        // The clamp keeps u = 1 inside the last column; coordinates outside 0 to 1
                        // stretch the edge pixels and do not repeat.
                        var tx = Math.Clamp((int)(u.X * tex.Width), 0, tex.Width - 1);
                        var ty = Math.Clamp((int)((1f - u.Y) * tex.Height), 0, tex.Height - 1);
                        col *= ((Color)tex.GetPixel(tx, ty)).ToVector4();
                    }
                    // Lit surfaces range from 0.5, facing away, to 1.15, facing the light; values
                    // above 1 are cut off after averaging.
                    var lit = unlit ? 1f : 0.5f + 0.65f * MathF.Max(0f, Vector3.Dot(n, light));
                    // Alpha is forced to 1, so material and texture transparency have no effect on
                    // the icon.
                    col = new Vector4(col.X * lit, col.Y * lit, col.Z * lit, 1f);
                    var z = sp[a].Z * bary.X + sp[b].Z * bary.Y + sp[c].Z * bary.Z;
                    var idx = y * size + x;
                    if (z <= depth[idx]) return;
                    depth[idx] = z;
                    color[idx] = col;
                }, size);
            }
        }

        // Down-sample to the cell, averaging the supersamples.
        for (var y = 0; y < Cell; y++)
        {
            for (var x = 0; x < Cell; x++)
            {
                var acc = Vector4.Zero;
                for (var sy = 0; sy < Supersample; sy++)
                {
                    for (var sx = 0; sx < Supersample; sx++) acc += color[(y * Supersample + sy) * size + x * Supersample + sx];
                }
                // Empty samples keep the background's zero alpha, so an edge pixel with three of
                // four samples covered ends up with alpha 0.75.
                acc /= Supersample * Supersample;
                into[y * Cell + x] = new Color(Math.Clamp(acc.X, 0, 1), Math.Clamp(acc.Y, 0, 1), Math.Clamp(acc.Z, 0, 1), Math.Clamp(acc.W, 0, 1));
            }
        }
    }

    // The camera looks at the model's front; the model's right hand shows on the viewer's left.
    static Vector3 View(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>
    /// The weights belong to the triangle's corners in the order a, b, c and add up to 1.
    /// </summary>
    delegate void Plot(Vector3 bary, int x, int y);

    static void RasterTriangle(Vector3 a, Vector3 b, Vector3 c, Plot plot, int size)
    {
        // The bounding box is clipped to the buffer, so Plot never receives a position outside it.
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var maxX = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var maxY = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // A triangle seen edge-on covers nothing, and its area is the divisor below.
        if (MathF.Abs(area) < 1e-8f) return;
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                // Dividing by the signed area makes the weights positive inside for either
                // winding, so back faces are drawn too and the depth test sorts them out. For
                // corners (0,0), (4,0), (0,4) and the sample at (0.5, 0.5), area is 16 and the
                // weights are 0.75, 0.125 and 0.125.
                var w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                var w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                plot(new Vector3(w0, w1, w2), x, y);
            }
        }
    }
}
