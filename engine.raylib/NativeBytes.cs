using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// A byte buffer outside the collected heap, for pixels on their way to a texture: made, uploaded and
/// handed back within a frame or two. Left to the collector, buffers of that size are large objects that
/// stay resident as garbage until a full collection, which a still screen may never run.
/// </summary>
internal sealed unsafe class NativeBytes : IDisposable
{
    public NativeBytes(int length)
    {
        Length = length;
        Data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
    }

    public byte* Data { get; private set; }
    public int Length { get; }

    public Span<byte> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(Data == null, this);
            return new Span<byte>(Data, Length);
        }
    }

    ~NativeBytes() => Free();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        if (Data == null) return;
        NativeMemory.Free(Data);
        Data = null;
    }
}
