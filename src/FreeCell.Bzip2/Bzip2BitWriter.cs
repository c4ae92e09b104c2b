/*
 * Collects bits in a 64-bit accumulator and moves them to the byte buffer 32 at a time, so fewer
 * than 32 wait between calls. Write does this work for Write48 and Append as well. Finish flushes
 * the rest and ends the stream. Its span views the rented buffer, so it must be used before
 * Dispose or a further write.
 */
using System.Buffers;
using System.Buffers.Binary;

namespace FreeCell.Bzip2;

/// <summary>Bits written most significant first into a rented buffer that grows as needed.</summary>
internal sealed class Bzip2BitWriter : IDisposable
{
    private readonly ArrayPool<byte> _pool;
    private byte[] _buffer;
    private int _bytes;
    /// <summary>
    /// Only the low _pendingBits bits count. Bits above them were already stored and are cut off by
    /// the casts on output.
    /// </summary>
    private ulong _pending;
    private int _pendingBits;

    public Bzip2BitWriter(int capacity, ArrayPool<byte>? pool = null)
    {
        _pool = pool ?? ArrayPool<byte>.Shared;
        _buffer = _pool.Rent(Math.Max(capacity, 64));
    }

    /// <summary>Bits written so far.</summary>
    public long BitLength => _bytes * 8L + _pendingBits;

    /// <summary>Appends the low <paramref name="count"/> (at most 32) bits of <paramref name="value"/>.</summary>
    public void Write(int count, uint value)
    {
        // The value is not masked, so a set bit above count would corrupt bits already pending. At
        // most 31 + 32 = 63 bits are live here, which fits.
        _pending = (_pending << count) | value;
        _pendingBits += count;
        if (_pendingBits >= 32)
        {
            if (_bytes + 8 > _buffer.Length) Grow(_bytes + 8);
            _pendingBits -= 32;
            BinaryPrimitives.WriteUInt32BigEndian(_buffer.AsSpan(_bytes), (uint)(_pending >> _pendingBits));
            _bytes += 4;
        }
    }

    public void Write48(ulong value)
    {
        Write(24, (uint)(value >> 24) & 0xFF_FFFF);
        Write(24, (uint)value & 0xFF_FFFF);
    }

    /// <summary>Appends the first <paramref name="bits"/> bits of another writer's finished bytes.</summary>
    public void Append(ReadOnlySpan<byte> source, long bits)
    {
        int words = (int)(bits >> 5);
        if (_bytes + words * 4L + 16 > _buffer.Length) Grow((int)(_bytes + words * 4L + 16));
        for (int i = 0; i < words; i++) Write(32, BinaryPrimitives.ReadUInt32BigEndian(source.Slice(i * 4)));
        // The last 0 to 31 bits go singly: for 70 bits, two words, then bits 64 to 69 from the top
        // of byte 8.
        int rest = (int)(bits & 31);
        for (int i = 0; i < rest; i++)
        {
            long at = words * 32L + i;
            Write(1, (uint)(source[(int)(at >> 3)] >> (7 - (int)(at & 7))) & 1);
        }
    }

    /// <summary>Pads to a whole byte and gives the bytes written.</summary>
    public ReadOnlySpan<byte> Finish()
    {
        while (_pendingBits >= 8)
        {
            _pendingBits -= 8;
            Put((byte)(_pending >> _pendingBits));
        }
        if (_pendingBits > 0)
        {
            // Zeros fill the low end: a leftover 101 becomes 1010_0000. BitLength then counts the
            // padding too.
            Put((byte)(_pending << (8 - _pendingBits)));
            _pendingBits = 0;
        }
        return _buffer.AsSpan(0, _bytes);
    }

    private void Put(byte b)
    {
        if (_bytes + 1 > _buffer.Length) Grow(_bytes + 1);
        _buffer[_bytes++] = b;
    }

    private void Grow(int need)
    {
        byte[] bigger = _pool.Rent(Math.Max(need, _buffer.Length * 2));
        _buffer.AsSpan(0, _bytes).CopyTo(bigger);
        _pool.Return(_buffer);
        _buffer = bigger;
    }

    public void Dispose()
    {
        _pool.Return(_buffer);
        _buffer = [];
    }
}
