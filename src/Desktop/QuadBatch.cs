using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brakmoor.Platform.Rendering;
using Raylib_cs;

namespace Brakmoor.Desktop;

/// <summary>
/// The quads of one texture gathered in one managed array of vertices (position, texture coordinates,
/// colour) and handed to the graphics driver in one upload and one draw call, instead of a dozen
/// native calls a quad. Each quad is four vertices and two triangles of a fixed index list, so the
/// driver shades four corners a quad, not six. The frame's quads fill the array one batch after
/// another, each uploaded to its own place and drawn from there, and the shader and vertex array
/// stay bound through the frame: the driver checks its whole state again at every change of
/// program, and rewriting a part of the buffer a draw has just read from costs it a copy.
/// Positions arrive in window pixels and are turned into clip space here, so the shader's
/// matrix is the identity, under a viewport wider than the window (see <see cref="WideViewport"/>).
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>Quads one frame's array holds; past it, the array is drawn and starts again.</summary>
    public const int Capacity = 4096;
    private const int VerticesPerQuad = 4;
    private const int IndicesPerQuad = 6;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public float X, Y, Z;
        public float U, V;
        public byte R, G, B, A;
    }

    /// <summary>Quads of another page held aside while the run goes on; past it, the run is drawn and they become the run.</summary>
    public const int HeldCapacity = 512;

    private readonly Vertex[] vertices = new Vertex[Capacity * VerticesPerQuad];
    private readonly Vertex[] held = new Vertex[HeldCapacity * VerticesPerQuad];
    private int heldCount;
    private uint heldTexture;
    private uint vao, vbo, ebo;
    private int count, drawn;
    private uint texture, bound, program;
    private WideViewport viewport;
    private bool widened;

    /// <summary>Quads gathered and not yet drawn.</summary>
    public int Count => count - drawn;
    public bool IsFull => count == Capacity;
    public bool HeldFull => heldCount == HeldCapacity;

    public void Load()
    {
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vertex* v = vertices) vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(Vertex), true);
        // The locations raylib binds every shader's inputs to: position 0, texture coordinates 1, colour 3.
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, sizeof(Vertex), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, sizeof(Vertex), 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, sizeof(Vertex), 20);
        Rlgl.EnableVertexAttribute(3);
        var indices = QuadIndices();
        fixed (ushort* i = indices) ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>The two triangles of every quad the batch can hold: top left, bottom left, bottom right, then top left, bottom right, top right.</summary>
    public static ushort[] QuadIndices()
    {
        var indices = new ushort[Capacity * IndicesPerQuad];
        for (int q = 0; q < Capacity; q++)
        {
            int v = q * VerticesPerQuad, i = q * IndicesPerQuad;
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 1);
            indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 2);
            indices[i + 5] = (ushort)(v + 3);
        }
        return indices;
    }

    /// <summary>Starts a frame drawn into a window of this size with the shader (its matrix the identity).</summary>
    public void Begin(int windowWidth, int windowHeight, uint shaderId, int* locs)
    {
        count = drawn = heldCount = 0;
        // raylib sizes the viewport for the screen's density on macOS: there it keeps its own.
        widened = !OperatingSystem.IsMacOS();
        viewport = new WideViewport(windowWidth, windowHeight, widened);
        if (widened) Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        program = shaderId;
        Rlgl.EnableShader(shaderId);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Identity);
        int colorLoc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colorLoc >= 0)
        {
            var white = stackalloc float[4] { 1f, 1f, 1f, 1f };
            Rlgl.SetUniform(colorLoc, white, (int)ShaderUniformDataType.Vec4, 1);
        }
        int samplerLoc = locs[(int)ShaderLocationIndex.MapAlbedo];
        int slot = 0;
        if (samplerLoc >= 0) Rlgl.SetUniform(samplerLoc, &slot, (int)ShaderUniformDataType.Int, 1);
        Resume();
    }

    /// <summary>Binds the frame's state again after raylib drew its own batch, which unbinds program and vertex array even when empty.</summary>
    public void Resume()
    {
        Rlgl.EnableShader(program);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(vao);
        bound = 0;
    }

    /// <summary>Ends the frame's drawing: the state raylib draws its own batches with comes back.</summary>
    public void End()
    {
        Draw();
        if (widened) Rlgl.Viewport(0, 0, viewport.WindowWidth, viewport.WindowHeight);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public uint Texture => texture;

    /// <summary>The texture the next quads draw from; the caller draws what was gathered first when it changes.</summary>
    public void UseTexture(uint id) => texture = id;

    /// <summary>A quad of window points (top left, bottom left, bottom right, top right).</summary>
    public void Add(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Raylib_cs.Color c, float z)
    {
        PutQuad(vertices, count * VerticesPerQuad, p0, p1, p2, p3, t0, t1, t2, t3, c, z);
        count++;
    }

    /// <summary>A quad of another texture, held aside until <see cref="Release"/>.</summary>
    public void Hold(uint textureId, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Raylib_cs.Color c, float z)
    {
        heldTexture = textureId;
        PutQuad(held, heldCount * VerticesPerQuad, p0, p1, p2, p3, t0, t1, t2, t3, c, z);
        heldCount++;
    }

    /// <summary>Draws the quads gathered, then makes the held quads the ones gathered, from their texture.</summary>
    public void Release()
    {
        Draw();
        if (count + heldCount > Capacity) count = drawn = 0;
        Array.Copy(held, 0, vertices, count * VerticesPerQuad, heldCount * VerticesPerQuad);
        count += heldCount;
        heldCount = 0;
        texture = heldTexture;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PutQuad(Vertex[] into, int i, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Raylib_cs.Color c, float z)
    {
        Put(ref into[i], p0, t0, c, z);
        Put(ref into[i + 1], p1, t1, c, z);
        Put(ref into[i + 2], p2, t2, c, z);
        Put(ref into[i + 3], p3, t3, c, z);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Put(ref Vertex v, Vector2 p, Vector2 t, Raylib_cs.Color c, float z)
    {
        v.X = viewport.ClipX(p.X);
        v.Y = viewport.ClipY(p.Y);
        v.Z = z;
        v.U = t.X;
        v.V = t.Y;
        v.R = c.R; v.G = c.G; v.B = c.B; v.A = c.A;
    }

    /// <summary>Draws the quads gathered since the last draw, from the texture in use.</summary>
    public void Draw()
    {
        int quads = count - drawn;
        if (quads == 0) return;
        if (texture != bound)
        {
            Rlgl.EnableTexture(texture);
            bound = texture;
        }
        fixed (Vertex* v = vertices)
            Rlgl.UpdateVertexBuffer(vbo, v + drawn * VerticesPerQuad, quads * VerticesPerQuad * sizeof(Vertex), drawn * VerticesPerQuad * sizeof(Vertex));
        Rlgl.DrawVertexArrayElements(drawn * IndicesPerQuad, quads * IndicesPerQuad, null);
        drawn = count;
        if (count == Capacity) count = drawn = 0;
    }

    public void Dispose()
    {
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        ebo = vbo = vao = 0;
    }
}
