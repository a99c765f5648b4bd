using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brelo.Protocol;

/// <summary>
/// Appends values to a <see cref="PayloadWriter"/> with the position kept in a local: a record's fields go out back to
/// back without a round trip through the writer's memory for each one. The writer's position moves only when the
/// cursor commits, when it needs more room, or just before it fails, so that the fields before a failing one stay.
/// </summary>
internal ref struct PayloadCursor
{
    private readonly PayloadWriter writer;
    private Span<byte> room;
    private int at;

    public PayloadCursor(PayloadWriter writer, Span<byte> room, int at)
    {
        this.writer = writer;
        this.room = room;
        this.at = at;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Byte(byte value) => Put(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Bool(bool value) => Put(value ? (byte)1 : (byte)0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void UInt32(uint value) => Put(BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Int32(int value) => Put(BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Int64(long value) => Put(BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));

    /// <summary>A text: its count of UTF-16 code units, then the units; whole or not at all.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Text(string value)
    {
        if (value is null)
        {
            writer.Commit(at);
            ThrowNull(nameof(value));
        }
        var total = 4 + ((long)value.Length * 2);
        if (total > room.Length - at)
        {
            room = writer.Refill(at, total);
        }
        // From here the whole text fits in the room, hence in an int.
        ref var start = ref Unsafe.Add(ref MemoryMarshal.GetReference(room), at);
        var count = (uint)value.Length;
        Unsafe.WriteUnaligned(ref start, BitConverter.IsLittleEndian ? count : BinaryPrimitives.ReverseEndianness(count));
        var units = MemoryMarshal.CreateSpan(ref Unsafe.Add(ref start, 4), value.Length * 2);
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(value.AsSpan()).CopyTo(units);
        }
        else
        {
            for (var i = 0; i < value.Length; i++)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(units[(i * 2)..], value[i]);
            }
        }
        at += (int)total;
    }

    /// <summary>A list's element count; a null list fails before it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Count<T>(List<T> list)
    {
        if (list is null)
        {
            writer.Commit(at);
            ThrowNull(nameof(list));
        }
        Int32(list.Count);
    }

    /// <summary>Hands the position back to the writer once the record is written.</summary>
    public readonly void Commit() => writer.Commit(at);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Put<T>(T value)
        where T : unmanaged
    {
        var size = Unsafe.SizeOf<T>();
        if (size > room.Length - at)
        {
            room = writer.Refill(at, size);
        }
        // The test above keeps at + size within the room.
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref MemoryMarshal.GetReference(room), at), value);
        at += size;
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNull(string name) => throw new ArgumentNullException(name);
}
