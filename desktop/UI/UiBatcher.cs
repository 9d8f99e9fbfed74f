using System.Numerics;
using Rect = Dornak.Platform.UI.Rect;

namespace Dornak.Desktop;

/// <summary>One corner of a UI primitive in window pixels (top-left origin), with its texture point and colour (R, G, B, A bytes).</summary>
internal struct UiVertex
{
    public float X, Y, U, V;
    public uint Rgba;
}

/// <summary>
/// A run of primitives of one texture, primitive kind and clip that one drawing item gave, with its
/// window bounds; <see cref="Depth"/> and <see cref="Order"/> place it among the others.
/// </summary>
internal struct UiPiece
{
    public uint Texture;
    /// <summary>Four vertices a primitive (quads) or three (triangles).</summary>
    public bool Triangles;
    /// <summary>0 for none, else one more than the index of the clip rectangle.</summary>
    public int Clip;
    public int First, Count;
    public float X0, Y0, X1, Y1;
    public int Depth;
    public int Order;

    public readonly bool SameBatch(in UiPiece o) => Texture == o.Texture && Triangles == o.Triangles && Clip == o.Clip;
}

/// <summary>
/// Collects a frame's UI primitives and puts those of one texture together. Under software GL each
/// change of texture is a draw call of its own, and a screen of health bars alternates the bar's
/// sprite, the font pages and the icons hundreds of times. A piece may move before pieces drawn ahead
/// of it that it does not come near: each piece's depth is one more than that of the deepest earlier
/// piece of another texture in the cells of the window's grid it touches (as deep as one of the same
/// texture), and pieces go out by depth, then texture; so wherever two pieces overlap they keep their
/// order, and the picture is the same.
/// </summary>
internal sealed class UiBatcher
{
    private const int CellSize = 32;

    private UiVertex[] _vertices = new UiVertex[4096];
    private int _vertexCount;
    private UiPiece[] _pieces = new UiPiece[512];
    private int _pieceCount;
    private readonly List<Rect> _clips = new();
    private int _clip;
    private bool _open;
    private int _item = -1, _openItem = -1;

    // The grid over the window: per cell, the deepest piece of each batch kind that touched it, as linked
    // lists in flat arrays. Pieces that share a cell count as overlapping: a crowd of a thousand pieces in a
    // few cells then costs a thousand look-ups, not a million pairs, and the order stays right (only a little
    // batching is lost where pieces of two kinds lie close).
    private int _cols, _rows;
    private int[] _cellHead = [];
    private int[] _nodeNext = new int[2048];
    private int[] _nodeKind = new int[2048];
    private int[] _nodeDepth = new int[2048];
    private int _nodeCount;
    private readonly List<(int Clip, uint Texture, bool Triangles)> _kinds = new();

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<UiPiece> Pieces => _pieces.AsSpan(0, _pieceCount);
    public IReadOnlyList<Rect> Clips => _clips;

    public void Clear()
    {
        _vertexCount = 0;
        _pieceCount = 0;
        _clips.Clear();
        _clip = 0;
        _open = false;
        _item = -1;
        _openItem = -1;
    }

    /// <summary>The primitives that follow belong to a new drawing item (pieces never span two items).</summary>
    public void NextItem() => _item++;

    /// <summary>The primitives that follow are clipped to <paramref name="clip"/> (window pixels, top-left origin), or not.</summary>
    public void SetClip(bool on, Rect clip)
    {
        if (!on)
        {
            _clip = 0;
            return;
        }
        for (var i = 0; i < _clips.Count; i++)
        {
            if (!_clips[i].Equals(clip)) continue;
            _clip = i + 1;
            return;
        }
        _clips.Add(clip);
        _clip = _clips.Count;
    }

    /// <summary>Starts a piece unless the open one has this texture and kind, from this item and clip.</summary>
    private void Use(uint texture, bool triangles)
    {
        if (_open && _openItem == _item)
        {
            ref var p = ref _pieces[_pieceCount - 1];
            if (p.Texture == texture && p.Triangles == triangles && p.Clip == _clip) return;
        }
        if (_pieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
        _pieces[_pieceCount++] = new UiPiece
        {
            Texture = texture, Triangles = triangles, Clip = _clip, First = _vertexCount,
            X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue, Order = _pieceCount - 1,
        };
        _open = true;
        _openItem = _item;
    }

    private void Add(Vector2 p, float u, float v, uint rgba)
    {
        if (_vertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = new UiVertex { X = p.X, Y = p.Y, U = u, V = v, Rgba = rgba };
        ref var piece = ref _pieces[_pieceCount - 1];
        piece.Count++;
        if (p.X < piece.X0) piece.X0 = p.X;
        if (p.X > piece.X1) piece.X1 = p.X;
        if (p.Y < piece.Y0) piece.Y0 = p.Y;
        if (p.Y > piece.Y1) piece.Y1 = p.Y;
    }

    /// <summary>A textured quad by its corners in window pixels: top-left, bottom-left, bottom-right, top-right of the texture.</summary>
    public void Quad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, uint rgba)
    {
        Use(texture, false);
        Add(tl, u0, v0, rgba);
        Add(bl, u0, v1, rgba);
        Add(br, u1, v1, rgba);
        Add(tr, u1, v0, rgba);
    }

    public void Triangle(uint texture, Vector2 a, Vector2 ua, Vector2 b, Vector2 ub, Vector2 c, Vector2 uc, uint rgba)
    {
        Use(texture, true);
        Add(a, ua.X, ua.Y, rgba);
        Add(b, ub.X, ub.Y, rgba);
        Add(c, uc.X, uc.Y, rgba);
    }

    /// <summary>Gives every piece its depth and sorts the pieces into drawing order (for a window of <paramref name="width"/> x <paramref name="height"/>).</summary>
    public void Order(int width, int height)
    {
        _open = false;
        _cols = Math.Max(1, (width + CellSize - 1) / CellSize);
        _rows = Math.Max(1, (height + CellSize - 1) / CellSize);
        if (_cellHead.Length < _cols * _rows) _cellHead = new int[_cols * _rows];
        Array.Fill(_cellHead, -1, 0, _cols * _rows);
        _nodeCount = 0;
        _kinds.Clear();
        for (var i = 0; i < _pieceCount; i++)
        {
            ref var p = ref _pieces[i];
            if (p.Count == 0) continue;
            if (p.Clip > 0)
            {
                // Nothing shows outside the scissor: only the part inside can cover another piece.
                var c = _clips[p.Clip - 1];
                p.X0 = MathF.Max(p.X0, c.xMin);
                p.Y0 = MathF.Max(p.Y0, c.yMin);
                p.X1 = MathF.Min(p.X1, c.xMax);
                p.Y1 = MathF.Min(p.Y1, c.yMax);
            }
            // A piece wholly outside the window or its clip covers nothing.
            if (p.X1 <= p.X0 || p.Y1 <= p.Y0 || p.X1 <= 0 || p.Y1 <= 0 || p.X0 >= width || p.Y0 >= height)
            {
                p.Depth = 0;
                continue;
            }
            var kind = KindOf(p);
            Cells(p, out var cx0, out var cy0, out var cx1, out var cy1);
            var depth = 0;
            for (var cy = cy0; cy <= cy1; cy++)
            for (var cx = cx0; cx <= cx1; cx++)
            {
                for (var n = _cellHead[cy * _cols + cx]; n >= 0; n = _nodeNext[n])
                {
                    var d = _nodeKind[n] == kind ? _nodeDepth[n] : _nodeDepth[n] + 1;
                    if (d > depth) depth = d;
                }
            }
            p.Depth = depth;
            for (var cy = cy0; cy <= cy1; cy++)
            for (var cx = cx0; cx <= cx1; cx++)
            {
                var cell = cy * _cols + cx;
                var found = false;
                for (var n = _cellHead[cell]; n >= 0; n = _nodeNext[n])
                {
                    if (_nodeKind[n] != kind) continue;
                    if (depth > _nodeDepth[n]) _nodeDepth[n] = depth;
                    found = true;
                    break;
                }
                if (found) continue;
                if (_nodeCount == _nodeNext.Length)
                {
                    Array.Resize(ref _nodeNext, _nodeCount * 2);
                    Array.Resize(ref _nodeKind, _nodeCount * 2);
                    Array.Resize(ref _nodeDepth, _nodeCount * 2);
                }
                _nodeKind[_nodeCount] = kind;
                _nodeDepth[_nodeCount] = depth;
                _nodeNext[_nodeCount] = _cellHead[cell];
                _cellHead[cell] = _nodeCount++;
            }
        }
        // A cached delegate: sorting with a comparer struct would box it and make a delegate every frame.
        _pieces.AsSpan(0, _pieceCount).Sort(DrawOrder);
    }

    private int KindOf(in UiPiece p)
    {
        for (var k = 0; k < _kinds.Count; k++)
        {
            var (clip, texture, triangles) = _kinds[k];
            if (clip == p.Clip && texture == p.Texture && triangles == p.Triangles) return k;
        }
        _kinds.Add((p.Clip, p.Texture, p.Triangles));
        return _kinds.Count - 1;
    }

    private void Cells(in UiPiece p, out int x0, out int y0, out int x1, out int y1)
    {
        // Pieces reaching past the window count in its edge cells.
        x0 = Math.Clamp((int)MathF.Floor(p.X0 / CellSize), 0, _cols - 1);
        x1 = Math.Clamp((int)MathF.Floor(p.X1 / CellSize), 0, _cols - 1);
        y0 = Math.Clamp((int)MathF.Floor(p.Y0 / CellSize), 0, _rows - 1);
        y1 = Math.Clamp((int)MathF.Floor(p.Y1 / CellSize), 0, _rows - 1);
    }

    private static readonly Comparison<UiPiece> DrawOrder = static (a, b) =>
    {
        var c = a.Depth.CompareTo(b.Depth);
        if (c != 0) return c;
        c = a.Clip.CompareTo(b.Clip);
        if (c != 0) return c;
        c = a.Texture.CompareTo(b.Texture);
        if (c != 0) return c;
        c = a.Triangles.CompareTo(b.Triangles);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };
}
