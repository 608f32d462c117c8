using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// The frame's instances in one vertex buffer on the GPU, written straight from the draw plan's lists (an
/// instance's matrix, in our row order, is exactly the four columns GL reads). It grows when a frame needs more
/// and is otherwise only overwritten.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private readonly List<(List<DrawInstance> Items, int Start)> _parts = [];
    private int _count;
    private int _capacity;

    static InstanceBuffer()
    {
        if (Unsafe.SizeOf<DrawInstance>() != Shaders.InstanceFloats * sizeof(float))
            throw new InvalidOperationException("An instance is not laid out as the shaders read it.");
    }

    public uint Id { get; private set; }

    public void Clear()
    {
        _parts.Clear();
        _count = 0;
    }

    /// <summary>Adds instances to this frame's buffer; returns the index of the first.</summary>
    public int Append(List<DrawInstance> instances)
    {
        var start = _count;
        if (instances.Count > 0)
        {
            _parts.Add((instances, start));
            _count += instances.Count;
        }
        return start;
    }

    public void Upload()
    {
        if (_count == 0)
            return;
        const int stride = Shaders.InstanceFloats * sizeof(float);
        if (_count > _capacity || Id == 0)
        {
            if (Id != 0)
                Rlgl.UnloadVertexBuffer(Id);
            _capacity = Math.Max(_count, Math.Max(256, _capacity * 2));
            Id = Rlgl.LoadVertexBuffer(null, _capacity * stride, true);
            if (Id == 0)
            {
                _capacity = 0;
                return;
            }
        }
        foreach (var (items, start) in _parts)
        {
            var span = CollectionsMarshal.AsSpan(items);
            fixed (DrawInstance* data = span)
                Rlgl.UpdateVertexBuffer(Id, data, span.Length * stride, start * stride);
        }
    }

    public void Dispose()
    {
        if (Id != 0)
            Rlgl.UnloadVertexBuffer(Id);
        Id = 0;
        _capacity = 0;
    }
}
