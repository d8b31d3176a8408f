using System.Drawing;
using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// A copy of the last frame's draw list with the versions of the textures it used, so an unchanged frame is found
/// with a few memory compares instead of being drawn again.
/// </summary>
internal sealed class FrameSnapshot
{
    private DrawVertex[] _vertices = [];
    private int[] _indices = [];
    private DrawCommand[] _commands = [];
    private int[] _versions = [];
    private int _vertexCount = -1, _indexCount, _commandCount;
    private Rectangle _viewport;
    private Color32 _bars, _background;

    /// <summary>Takes the frame in; true when it differs from the one before.</summary>
    public bool Update(DrawList list, Rectangle viewport, Color32 bars, Color32 background)
    {
        bool same = _vertexCount == list.VertexCount && _indexCount == list.IndexCount && _commandCount == list.CommandCount
            && viewport == _viewport && bars == _bars && background == _background
            && SameCommands(list.Commands)
            && MemoryMarshal.AsBytes(list.Vertices).SequenceEqual(MemoryMarshal.AsBytes(_vertices.AsSpan(0, _vertexCount)))
            && list.Indices.SequenceEqual(_indices.AsSpan(0, _indexCount));
        if (same) return false;
        Keep(list);
        _viewport = viewport;
        _bars = bars;
        _background = background;
        return true;
    }

    private bool SameCommands(ReadOnlySpan<DrawCommand> commands)
    {
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var a = ref commands[i];
            ref readonly var b = ref _commands[i];
            if (a.Kind != b.Kind || !ReferenceEquals(a.Texture, b.Texture) || a.IndexStart != b.IndexStart || a.IndexCount != b.IndexCount || a.Clip != b.Clip)
                return false;
            // Pixels that changed in place (glyph pages, pictures drawn into) show through the version.
            if (a.Texture is { } t && t.Version != _versions[i]) return false;
        }
        return true;
    }

    private void Keep(DrawList list)
    {
        Copy(list.Vertices, ref _vertices);
        Copy(list.Indices, ref _indices);
        var commands = list.Commands;
        Copy(commands, ref _commands);
        // Textures the old tail named must not be kept alive by this copy.
        if (_commandCount > commands.Length) Array.Clear(_commands, commands.Length, _commandCount - commands.Length);
        if (_versions.Length < commands.Length) _versions = new int[_commands.Length];
        for (int i = 0; i < commands.Length; i++) _versions[i] = commands[i].Texture?.Version ?? 0;
        _vertexCount = list.VertexCount;
        _indexCount = list.IndexCount;
        _commandCount = list.CommandCount;
    }

    private static void Copy<T>(ReadOnlySpan<T> from, ref T[] to)
    {
        if (to.Length < from.Length) to = new T[Math.Max(from.Length, to.Length * 2)];
        from.CopyTo(to);
    }
}
