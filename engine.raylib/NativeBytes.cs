using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// A byte buffer outside the collected heap, for pixels on their way to a texture: made, uploaded and
/// handed back within a frame or two. Left to the collector, buffers of that size are large objects that
/// stay resident as garbage until a full collection, which a still screen may never run. Big ones are
/// mapped on their own (<see cref="PixelMemory"/>).
/// </summary>
internal sealed unsafe class NativeBytes : IDisposable
{
    public NativeBytes(int length)
    {
        Length = length;
        Data = (byte*)PixelMemory.Alloc(length);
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
        PixelMemory.Free(Data, Length);
        Data = null;
    }
}
