using Brakmoor.Platform;
using Brakmoor.Platform.Rendering;
using Raylib_cs;

namespace Brakmoor.Desktop;

/// <summary>
/// The one shader the canvas is drawn with: the picture times the vertex colour, plus a colour
/// carried in the vertex's depth (fog and flash, three bytes packed into one float, exact below 2^24).
/// </summary>
internal sealed class SpriteShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragAdd;
        void main()
        {
            // Whole numbers below 2^24 arrive exactly; adding a half to round would itself round
            // up to the next whole number above 2^23 and carry a red of 255 into green.
            float code = floor(vertexPosition.z);
            float b = floor(code / 65536.0);
            float g = floor((code - b * 65536.0) / 256.0);
            float r = code - b * 65536.0 - g * 256.0;
            fragAdd = vec3(r, g, b) / 255.0;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
            gl_Position.z = 0.0;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(texel.rgb * fragColor.rgb + fragAdd, texel.a * fragColor.a);
        }
        """;

    private Shader shader;

    private SpriteShader(Shader shader) => this.shader = shader;

    /// <summary>Compiles the shader; null, with a log line, where the driver refuses it.</summary>
    public static SpriteShader? Load()
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(shader)) return new SpriteShader(shader);
        Log.Warning("[Window] The sprite shader did not compile; fog and hit flashes are not drawn.");
        return null;
    }

    public uint Id => shader.Id;

    public unsafe int* Locations => shader.Locs;

    /// <summary>The added colour of a shade as the vertex depth the shader unpacks.</summary>
    public static float PackAdd(in QuadShade shade) =>
        Byte(shade.AddR) + 256f * Byte(shade.AddG) + 65536f * Byte(shade.AddB);

    private static int Byte(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        if (shader.Id == 0) return;
        Raylib.UnloadShader(shader);
        shader = default;
    }
}
