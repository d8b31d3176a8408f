using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// A frame's vertices on the GPU: one upload per draw list, then one draw call per texture run, through raylib's default
/// shader. Buffers rotate so a new frame does not write into one the driver may still be reading. Only where the GL context is current.
/// </summary>
internal sealed unsafe class VertexStream : IDisposable
{
    private const int Buffers = 2;
    private static readonly int Stride = Unsafe.SizeOf<DrawVertex>();
    private static readonly int ColorOffset = (int)Marshal.OffsetOf<DrawVertex>(nameof(DrawVertex.Color));
    private static readonly int UvOffset = (int)Marshal.OffsetOf<DrawVertex>(nameof(DrawVertex.UV));

    private readonly uint[] _arrays = new uint[Buffers];
    private readonly uint[] _buffers = new uint[Buffers];
    private readonly int[] _capacity = new int[Buffers];
    private int _current = -1;
    private uint _shader;
    private int _locPosition, _locUv, _locColor, _locMvp, _locDiffuse, _locTexture;

    /// <summary>Uploads the vertices (drawn as a plain triangle list) and makes them the source of <see cref="Draw"/>.</summary>
    public void Upload(ReadOnlySpan<DrawVertex> vertices)
    {
        if (_shader == 0) Init();
        _current = (_current + 1) % Buffers;
        int bytes = Math.Max(1, vertices.Length) * Stride;
        if (bytes > _capacity[_current]) Grow(_current, bytes);
        if (vertices.Length == 0) return;
        fixed (DrawVertex* p = vertices) Rlgl.UpdateVertexBuffer(_buffers[_current], p, vertices.Length * Stride, 0);
    }

    /// <summary>Binds the shader with the current modelview and projection (call after any raylib drawing, before <see cref="Draw"/>).</summary>
    public void Begin()
    {
        Rlgl.EnableShader(_shader);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_locMvp, mvp);
        var white = new System.Numerics.Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(_locDiffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        int unit = 0;
        Rlgl.SetUniform(_locTexture, &unit, (int)ShaderUniformDataType.Int, 1);
        Bind(_current);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Draws <paramref name="count"/> vertices of the upload from <paramref name="first"/> with one texture.</summary>
    public void Draw(uint texture, int first, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableTexture(texture);
        Rlgl.DrawVertexArray(first, count);
    }

    public void End()
    {
        Rlgl.DisableTexture();
        if (_arrays[_current] != 0) Rlgl.DisableVertexArray();
        else Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    private void Init()
    {
        _shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        _locPosition = locs[(int)ShaderLocationIndex.VertexPosition];
        _locUv = locs[(int)ShaderLocationIndex.VertexTexcoord01];
        _locColor = locs[(int)ShaderLocationIndex.VertexColor];
        _locMvp = locs[(int)ShaderLocationIndex.MatrixMvp];
        _locDiffuse = locs[(int)ShaderLocationIndex.ColorDiffuse];
        _locTexture = locs[(int)ShaderLocationIndex.MapDiffuse];
    }

    private void Grow(int slot, int bytes)
    {
        int capacity = Math.Max(bytes, Math.Max(64 * 1024, _capacity[slot] * 2));
        if (_buffers[slot] != 0) Rlgl.UnloadVertexBuffer(_buffers[slot]);
        if (_arrays[slot] == 0) _arrays[slot] = Rlgl.LoadVertexArray(); // 0 where vertex arrays are missing: attributes are set at each bind
        if (_arrays[slot] != 0) Rlgl.EnableVertexArray(_arrays[slot]);
        _buffers[slot] = Rlgl.LoadVertexBuffer(null, capacity, true);
        _capacity[slot] = capacity;
        SetAttributes();
        if (_arrays[slot] != 0) Rlgl.DisableVertexArray();
    }

    private void Bind(int slot)
    {
        if (_arrays[slot] != 0 && Rlgl.EnableVertexArray(_arrays[slot])) return;
        Rlgl.EnableVertexBuffer(_buffers[slot]);
        SetAttributes();
    }

    private void SetAttributes()
    {
        Rlgl.SetVertexAttribute((uint)_locPosition, 2, Rlgl.FLOAT, false, Stride, 0);
        Rlgl.EnableVertexAttribute((uint)_locPosition);
        Rlgl.SetVertexAttribute((uint)_locUv, 2, Rlgl.FLOAT, false, Stride, UvOffset);
        Rlgl.EnableVertexAttribute((uint)_locUv);
        Rlgl.SetVertexAttribute((uint)_locColor, 4, Rlgl.UNSIGNED_BYTE, true, Stride, ColorOffset);
        Rlgl.EnableVertexAttribute((uint)_locColor);
    }

    public void Dispose()
    {
        for (int i = 0; i < Buffers; i++)
        {
            if (_buffers[i] != 0) Rlgl.UnloadVertexBuffer(_buffers[i]);
            if (_arrays[i] != 0) Rlgl.UnloadVertexArray(_arrays[i]);
            _buffers[i] = _arrays[i] = 0;
            _capacity[i] = 0;
        }
    }
}
