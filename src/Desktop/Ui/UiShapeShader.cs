namespace NineTrials.Desktop.Ui;

/// <summary>
/// Rounded rectangles, circles, rings and soft shadows drawn as a signed distance on one quad,
/// so every edge is smooth at any size and angle without multisampling.
/// </summary>
internal static class UiShapeShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // uv runs 0..1 over the quad with y up; quadSize is the quad in pixels, shapeSize the shape
    // inside it (smaller when the quad is padded for a soft edge). fillBox hides what lies outside
    // a bar fill; fillArc (start, sweep, direction) hides what lies outside a radial fill.
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 quadSize;
        uniform vec2 shapeSize;
        uniform float radius;
        uniform float ring;
        uniform float softness;
        uniform vec4 fillBox;
        uniform vec3 fillArc;
        out vec4 finalColor;
        void main()
        {
            vec2 p = (fragTexCoord - 0.5) * quadSize;
            float r = min(radius, 0.5 * min(shapeSize.x, shapeSize.y));
            vec2 q = abs(p) - (0.5 * shapeSize - vec2(r));
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            if (ring > 0.0) d = abs(d + 0.5 * ring) - 0.5 * ring;
            float a = 1.0 - smoothstep(-0.5 * softness, 0.5 * softness, d);
            vec2 s = p / max(shapeSize, vec2(1.0)) + 0.5;
            if (s.x < fillBox.x || s.y < fillBox.y || s.x > fillBox.z || s.y > fillBox.w) a = 0.0;
            if (fillArc.y < 360.0)
            {
                float ang = degrees(atan(p.y, p.x));
                float rel = mod((ang - fillArc.x) * fillArc.z, 360.0);
                if (rel > fillArc.y) a = 0.0;
            }
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;
}
