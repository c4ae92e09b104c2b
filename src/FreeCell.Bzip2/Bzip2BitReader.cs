namespace FreeCell.Bzip2;

/// <summary>
/// Bits read most significant first from any bit of a byte array. Reading past the end gives zero bits and
/// is caught by <see cref="CheckEnd"/>, which the decoder calls at least every fifty symbols.
/// </summary>
internal struct Bzip2BitReader
{
    private readonly byte[] _data;
    private readonly int _length;
    private int _next;
    private ulong _bits; // the next bits, left-aligned
    private int _count;

    public Bzip2BitReader(byte[] data, int length, long bit)
    {
        _data = data;
        _length = length;
        _next = (int)(bit >> 3);
        Refill();
        Skip((int)(bit & 7));
    }

    /// <summary>The stream position of the next bit.</summary>
    public readonly long Position => _next * 8L - _count;

    private void Refill()
    {
        while (_count <= 56)
        {
            ulong b = _next < _length ? _data[_next] : 0u;
            _next++;
            _bits |= b << (56 - _count);
            _count += 8;
        }
    }

    /// <summary>The next <paramref name="n"/> (1 to 32) bits, not consumed.</summary>
    public uint Peek(int n)
    {
        if (_count < n) Refill();
        return (uint)(_bits >> (64 - n));
    }

    public void Skip(int n)
    {
        _bits <<= n;
        _count -= n;
    }

    public uint Read(int n)
    {
        uint v = Peek(n);
        Skip(n);
        return v;
    }

    public ulong Read48() => ((ulong)Read(24) << 24) | Read(24);

    /// <summary>Throws when more bits were read than the stream holds.</summary>
    public readonly void CheckEnd()
    {
        if (Position > _length * 8L) throw new Bzip2Exception("the bzip2 stream ends inside a block");
    }
}
