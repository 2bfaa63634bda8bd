namespace NineTrials.Desktop.Ui;

/// <summary>
/// Rounded rectangles, circles, rings and soft shadows drawn as a signed distance on one quad,
/// so every edge is smooth at any size and angle without multisampling. Every parameter rides
/// in the vertices, so any number of shapes draw in one call.
/// </summary>
internal static class UiShapeShader
{
    public const string Vertex = """
        #version 330
        layout(location = 0) in vec2 inPosition;
        layout(location = 1) in vec2 inLocal;
        layout(location = 2) in vec2 inHalfSize;
        layout(location = 3) in vec3 inShape;
        layout(location = 4) in vec4 inColor;
        layout(location = 5) in vec4 inFillBox;
        layout(location = 6) in vec3 inFillArc;
        uniform mat4 mvp;
        out vec2 local;
        flat out vec2 halfSize;
        flat out vec3 shape;
        flat out vec4 color;
        flat out vec4 fillBox;
        flat out vec3 fillArc;
        void main()
        {
            local = inLocal;
            halfSize = inHalfSize;
            shape = inShape;
            color = inColor;
            fillBox = inFillBox;
            fillArc = inFillArc;
            gl_Position = mvp * vec4(inPosition, 0.0, 1.0);
        }
        """;

    // local is the pixel from the shape's centre along its own axes; halfSize its halfSize size.
    // shape = (corner radius, ring thickness, softness), a negative radius for a flat
    // rectangle. fillBox hides what lies outside a bar fill; fillArc (start, sweep, direction)
    // hides what lies outside a radial fill.
    public const string Fragment = """
        #version 330
        in vec2 local;
        flat in vec2 halfSize;
        flat in vec3 shape;
        flat in vec4 color;
        flat in vec4 fillBox;
        flat in vec3 fillArc;
        out vec4 finalColor;
        void main()
        {
            if (shape.x < 0.0)
            {
                finalColor = color;
                return;
            }
            vec2 p = local;
            float r = min(shape.x, min(halfSize.x, halfSize.y));
            vec2 q = abs(p) - (halfSize - vec2(r));
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            if (shape.y > 0.0) d = abs(d + 0.5 * shape.y) - 0.5 * shape.y;
            float a = 1.0 - smoothstep(-0.5 * shape.z, 0.5 * shape.z, d);
            vec2 s = p / max(2.0 * halfSize, vec2(1.0)) + 0.5;
            if (s.x < fillBox.x || s.y < fillBox.y || s.x > fillBox.z || s.y > fillBox.w) a = 0.0;
            if (fillArc.y < 360.0)
            {
                float ang = degrees(atan(p.y, p.x));
                float rel = mod((ang - fillArc.x) * fillArc.z, 360.0);
                if (rel > fillArc.y) a = 0.0;
            }
            if (a <= 0.0) discard;
            finalColor = vec4(color.rgb, color.a * a);
        }
        """;
}
