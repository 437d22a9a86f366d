using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CafeCarry.Desktop.Rendering;

/// <summary>
/// A GPU buffer of instance transforms kept from frame to frame. It is written only when the transforms
/// it is given differ from those it holds, so a batch that stood still costs no upload (raylib's own
/// instanced draw makes, fills and frees a buffer on every call).
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private Matrix4x4[] held = Array.Empty<Matrix4x4>();
    private int heldCount;

    /// <summary>The GL buffer; 0 until the first <see cref="Set"/>.</summary>
    public uint Id { get; private set; }
    /// <summary>Times the buffer was written (made or updated).</summary>
    public int Uploads { get; private set; }

    /// <summary>Makes the buffer hold <paramref name="transforms"/> from its start; true when it had to be written.</summary>
    public bool Set(ReadOnlySpan<Matrix4x4> transforms)
    {
        int n = transforms.Length;
        if (Id != 0 && n <= heldCount
            && MemoryMarshal.AsBytes(transforms).SequenceEqual(MemoryMarshal.AsBytes(held.AsSpan(0, n)))) return false;
        if (Id == 0 || n > held.Length)
        {
            if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
            held = new Matrix4x4[Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)n))];
            transforms.CopyTo(held);
            fixed (Matrix4x4* p = held) Id = Rlgl.LoadVertexBuffer(p, held.Length * sizeof(Matrix4x4), true);
        }
        else
        {
            transforms.CopyTo(held);
            fixed (Matrix4x4* p = held) Rlgl.UpdateVertexBuffer(Id, p, n * sizeof(Matrix4x4), 0);
        }
        heldCount = n;
        Uploads++;
        return true;
    }

    /// <summary>Frees the GL buffer; the next <see cref="Set"/> makes a new one.</summary>
    public void Dispose()
    {
        if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
        Id = 0;
        heldCount = 0;
        held = Array.Empty<Matrix4x4>();
    }
}
