using System.Buffers.Binary;

namespace FreeCell.Bzip2;

/// <summary>
/// The CRC-32 that bzip2 keeps over each block's text: polynomial 0x04C11DB7, most significant bit first,
/// started at all ones and inverted at the end. Eight bytes a step through eight tables.
/// </summary>
internal static class Bzip2Crc
{
    private static readonly uint[] Tables = MakeTables();

    private static uint[] MakeTables()
    {
        var t = new uint[8 * 256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i << 24;
            for (int k = 0; k < 8; k++) c = (c & 0x8000_0000) != 0 ? (c << 1) ^ 0x04C1_1DB7 : c << 1;
            t[i] = c;
        }
        for (int k = 1; k < 8; k++)
            for (int i = 0; i < 256; i++)
                t[k * 256 + i] = (t[(k - 1) * 256 + i] << 8) ^ t[t[(k - 1) * 256 + i] >> 24];
        return t;
    }

    /// <summary>The finished CRC of <paramref name="data"/>.</summary>
    public static uint Of(ReadOnlySpan<byte> data) => ~Update(0xFFFF_FFFF, data);

    /// <summary>Carries a running (not inverted) CRC over more bytes.</summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        uint[] t = Tables;
        int i = 0;
        for (; i + 8 <= data.Length; i += 8)
        {
            uint hi = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(i)) ^ crc;
            uint lo = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(i + 4));
            crc = t[7 * 256 + (hi >> 24)] ^ t[6 * 256 + ((hi >> 16) & 0xFF)] ^ t[5 * 256 + ((hi >> 8) & 0xFF)] ^ t[4 * 256 + (hi & 0xFF)]
                ^ t[3 * 256 + (lo >> 24)] ^ t[2 * 256 + ((lo >> 16) & 0xFF)] ^ t[256 + ((lo >> 8) & 0xFF)] ^ t[lo & 0xFF];
        }
        for (; i < data.Length; i++) crc = (crc << 8) ^ t[(crc >> 24) ^ data[i]];
        return crc;
    }

    /// <summary>The stream's CRC after one more block: the running value turned left by one, then the block's CRC.</summary>
    public static uint Combine(uint combined, uint block) => ((combined << 1) | (combined >> 31)) ^ block;
}
