using System.Numerics;

namespace NineTrials.Desktop.Rendering;

/// <summary>
/// Camera maths for the engine's left-handed world (+X right, +Y up, +Z forward, row vectors).
/// The projections take that view space straight to OpenGL's clip space, so a scene looks as it
/// was laid out; the one cost is that outward faces show clockwise on screen (front face = CW).
/// </summary>
internal static class Projection
{
    /// <summary>Perspective with a vertical field of view in degrees; depth −1 at near, +1 at far.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 360f);
        aspect = aspect > 1e-6f ? aspect : 1f;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Box projection centred on the view axis; depth −1 at near, +1 at far.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far)
        => new(
            2f / width, 0, 0, 0,
            0, 2f / height, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    /// <summary>World to view for a camera at a pose (scale ignored).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));

    /// <summary>World to view for a light shining along <paramref name="direction"/>.</summary>
    public static Matrix4x4 LightView(Vector3 direction, Vector3 center)
    {
        var z = Vector3.Normalize(direction);
        var up = MathF.Abs(z.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        var y = Vector3.Cross(z, x);
        // Rows of the rotation are the light's axes; its transpose takes world to light space.
        var basis = new Matrix4x4(x.X, y.X, z.X, 0, x.Y, y.Y, z.Y, 0, x.Z, y.Z, z.Z, 0, 0, 0, 0, 1);
        return Matrix4x4.CreateTranslation(-center) * basis;
    }

    /// <summary>Screen pixel (origin top left) of a world point, or false when it is behind the camera.</summary>
    public static bool WorldToScreen(in Matrix4x4 viewProj, Vector3 world, int width, int height, out Vector2 screen)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProj);
        if (c.W <= 1e-6f) { screen = default; return false; }
        screen = new Vector2((c.X / c.W + 1f) * 0.5f * width, (1f - c.Y / c.W) * 0.5f * height);
        return true;
    }
}

/// <summary>The six planes of a view volume, for sphere tests.</summary>
internal struct Frustum
{
    Vector4 left, right, bottom, top, near, far;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // With row vectors clip = v·M, so each clip coordinate is v dotted with a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            left = Norm(c4 + c1), right = Norm(c4 - c1),
            bottom = Norm(c4 + c2), top = Norm(c4 - c2),
            near = Norm(c4 + c3), far = Norm(c4 - c3),
        };
    }

    static Vector4 Norm(Vector4 p)
    {
        var len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : p;
    }

    public readonly bool Intersects(Vector3 c, float r)
        => Side(left, c) > -r && Side(right, c) > -r && Side(bottom, c) > -r
           && Side(top, c) > -r && Side(near, c) > -r && Side(far, c) > -r;

    static float Side(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
