using Brakmoor.Platform;
using Raylib_cs;

namespace Brakmoor.Desktop;

/// <summary>
/// The shader a figure part's rim is drawn with as one quad (see <see cref="Platform.Rendering.PictureRim"/>):
/// each pixel (in the framebuffer's own pixels, rows from the bottom) reads the picture's coverage
/// where each of the eight shifted copies would read it, and
/// shows the rim's colour as the eight copies blended one over another would leave it,
/// 1 − Π(1 − aᵢ). Kept apart from the sprite shader, whose every pixel would otherwise pay for eight reads.
/// </summary>
internal sealed class RimShader : IDisposable
{
    private const string Vertex = """
        #version 330
        layout(location = 0) in vec2 vertexPosition;
        layout(location = 1) in float rimWidth;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 4) in vec3 rimAcrossFirst;
        layout(location = 5) in vec3 rimDownFirst;
        layout(location = 6) in vec3 rimAcrossSecond;
        layout(location = 7) in vec3 rimDownSecond;
        layout(location = 8) in vec4 rimPicture;
        out vec4 fragColor;
        flat out float fragWidth;
        flat out vec3 fragAcross1;
        flat out vec3 fragDown1;
        flat out vec3 fragAcross2;
        flat out vec3 fragDown2;
        flat out vec4 fragPicture;
        void main()
        {
            fragColor = vertexColor;
            fragWidth = rimWidth;
            fragAcross1 = rimAcrossFirst;
            fragDown1 = rimDownFirst;
            fragAcross2 = rimAcrossSecond;
            fragDown2 = rimDownSecond;
            fragPicture = rimPicture;
            gl_Position = vec4(vertexPosition, 0.0, 1.0);
        }
        """;

    // The directions are the copies' (PictureRim.Directions), in the same order; rows count up here, so a shift down is one to lower rows.
    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        flat in float fragWidth;
        flat in vec3 fragAcross1;
        flat in vec3 fragDown1;
        flat in vec3 fragAcross2;
        flat in vec3 fragDown2;
        flat in vec4 fragPicture;
        uniform sampler2D texture0;
        out vec4 finalColor;
        const vec2 directions[8] = vec2[8](
            vec2(-1.0, 0.0), vec2(1.0, 0.0), vec2(0.0, 1.0), vec2(0.0, -1.0),
            vec2(-0.7071, 0.7071), vec2(0.7071, 0.7071), vec2(-0.7071, -0.7071), vec2(0.7071, -0.7071));
        void main()
        {
            vec2 span = fragPicture.zw - fragPicture.xy;
            // Each triangle's own rate of the picture per pixel, as the copies' triangles have it.
            vec2 gx1 = span * vec2(fragAcross1.x, fragDown1.x), gy1 = span * vec2(fragAcross1.y, fragDown1.y);
            vec2 gx2 = span * vec2(fragAcross2.x, fragDown2.x), gy2 = span * vec2(fragAcross2.y, fragDown2.y);
            float keep = 1.0;
            for (int i = 0; i < 8; i++)
            {
                vec3 h = vec3(gl_FragCoord.xy - directions[i] * fragWidth, 1.0);
                vec2 s1 = vec2(dot(fragAcross1, h), dot(fragDown1, h));
                vec2 s2 = vec2(dot(fragAcross2, h), dot(fragDown2, h));
                bool in1 = s1.x >= 0.0 && s1.y <= 1.0 && s1.x <= s1.y;
                bool in2 = s2.y >= 0.0 && s2.x <= 1.0 && s2.y <= s2.x;
                vec2 s = in1 ? s1 : s2;
                float a = textureGrad(texture0, fragPicture.xy + s * span, in1 ? gx1 : gx2, in1 ? gy1 : gy2).a * fragColor.a;
                keep *= (in1 || in2) ? 1.0 - a : 1.0;
            }
            finalColor = vec4(fragColor.rgb, 1.0 - keep);
        }
        """;

    private Shader shader;

    private RimShader(Shader shader) => this.shader = shader;

    /// <summary>Compiles the shader; null where the driver refuses it (the rims then draw as copies).</summary>
    public static RimShader? Load()
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(shader)) return new RimShader(shader);
        Log.Info("[Window] The rim shader did not compile; figures' rims draw as copies.");
        return null;
    }

    public uint Id => shader.Id;

    public unsafe int* Locations => shader.Locs;

    public void Dispose()
    {
        if (shader.Id == 0) return;
        Raylib.UnloadShader(shader);
        shader = default;
    }
}
