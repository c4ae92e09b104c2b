using System.Buffers.Binary;
using FreeCell.Rules;

namespace FreeCell.Solver;

/// <summary>
/// Every position the search has met, stored once in canonical form: the bytes in one growing arena, a hash
/// table over them that compares whole encodings (no position is ever merged with another by its hash alone),
/// and per position its parent, the move that led to it and its move count.
/// </summary>
internal sealed class PositionStore
{
    private const int ChunkBits = 22, ChunkSize = 1 << ChunkBits;

    private readonly List<byte[]> chunks = new();
    private int current = -1; // the chunk being filled; the ones after it wait, kept from earlier searches
    private int used; // bytes used in it

    private int[] offset = new int[1024];
    public int[] Parent = new int[1024];
    // a move packs into 12 bits (see FreeCellSolver.Pack)
    public ushort[] Move = new ushort[1024];
    public ushort[] Depth = new ushort[1024];
    private int[] slotOf = new int[1024];
    private ulong[] keys = new ulong[1024];
    public int Count;

    /// <summary>
    /// Raw: positions stored as they are (compacted, see <see cref="SolverState.Compact"/>) and told apart by a 64-bit key alone (for quick looks, where merging
    /// two positions by a rare equal key costs at most a missed solution); otherwise by their whole canonical form.
    /// </summary>
    public bool Raw { get; private set; }

    // a slot: the position's hash in the high half, its index + 1 in the low half; 0 for a free slot (one load a probe)
    private ulong[] slots = new ulong[2048];

    public long Bytes => (long)chunks.Count * ChunkSize + (long)offset.Length * 16 + (long)keys.Length * 8 + (long)slots.Length * 8;

    public void Clear(bool raw = false)
    {
        Raw = raw;
        // only the slots in use: a kept table may be far larger than the last search needed
        for (int p = 0; p < Count; p++) slots[slotOf[p]] = 0;
        Count = 0;
        current = -1;
        used = 0;
    }

    /// <summary>
    /// Empties the store once a search is over, and releases its arrays unless they hold no more than keep positions; of the chunks
    /// of bytes, one is kept for each 128 Ki positions kept (at least one, at most eight: 32 MB).
    /// </summary>
    public void Trim(int keep)
    {
        Clear(Raw);
        int chunksKept = Math.Clamp(keep >> 17, 1, 8);
        if (chunks.Count > chunksKept) chunks.RemoveRange(chunksKept, chunks.Count - chunksKept);
        if (offset.Length <= keep) return;
        chunks.Clear();
        offset = new int[1024];
        Parent = new int[1024];
        Move = new ushort[1024];
        Depth = new ushort[1024];
        slotOf = new int[1024];
        keys = new ulong[1024];
        slots = new ulong[2048];
    }

    public static int Hash(ReadOnlySpan<byte> enc)
    {
        ulong h = 0x9E3779B97F4A7C15UL ^ (ulong)enc.Length;
        int i = 0;
        for (; i + 8 <= enc.Length; i += 8)
        {
            h ^= BinaryPrimitives.ReadUInt64LittleEndian(enc.Slice(i));
            h *= 0xFF51AFD7ED558CCDUL;
            h ^= h >> 32;
        }
        ulong tail = 0;
        for (int k = 0; i < enc.Length; i++, k += 8) tail |= (ulong)enc[i] << k;
        h ^= tail;
        h *= 0xC4CEB9FE1A85EC53UL;
        h ^= h >> 29;
        return (int)h ^ (int)(h >> 32);
    }

    public ReadOnlySpan<byte> Encoding(int index)
    {
        int off = offset[index];
        var chunk = chunks[off >> ChunkBits];
        int at = off & (ChunkSize - 1);
        return chunk.AsSpan(at + 1, chunk[at]);
    }

    /// <summary>Adds the position unless it is known; returns its index, or -1 when it was there already.</summary>
    public int Add(ReadOnlySpan<byte> enc, int parent, int move, int depth)
    {
        int hash = Hash(enc);
        int mask = slots.Length - 1;
        int i = hash & mask;
        while (true)
        {
            ulong slot = slots[i];
            if (slot == 0) break;
            if ((int)(slot >> 32) == hash && Encoding((int)slot - 1).SequenceEqual(enc)) return -1;
            i = (i + 1) & mask;
        }
        return Insert(enc, i, hash, parent, move, depth);
    }

    /// <summary>Adds a raw position under its key unless the key is known; returns its index, or -1.</summary>
    public int AddRaw(ReadOnlySpan<byte> state, ulong key, int parent, int move, int depth) =>
        FindRaw(key, out int slot) ? -1 : InsertRaw(state, key, slot, parent, move, depth);

    /// <summary>Whether a raw position's key is known; if not, the free slot where it goes.</summary>
    public bool FindRaw(ulong key, out int slot)
    {
        int hash = (int)key ^ (int)(key >> 32);
        int mask = slots.Length - 1;
        int i = hash & mask;
        while (true)
        {
            ulong at = slots[i];
            if (at == 0) break;
            if ((int)(at >> 32) == hash && keys[(int)at - 1] == key)
            {
                slot = -1;
                return true;
            }
            i = (i + 1) & mask;
        }
        slot = i;
        return false;
    }

    /// <summary>Stores a raw position whose key <see cref="FindRaw"/> has just not found, in the slot it gave; returns its index.</summary>
    public int InsertRaw(ReadOnlySpan<byte> state, ulong key, int slot, int parent, int move, int depth)
    {
        int index = Insert(state, slot, (int)key ^ (int)(key >> 32), parent, move, depth);
        // only raw positions have keys: a search of canonical ones never grows them
        if (index >= keys.Length) Array.Resize(ref keys, offset.Length);
        keys[index] = key;
        return index;
    }

    /// <summary>The key a raw position was stored under.</summary>
    public ulong KeyOf(int index) => keys[index];

    /// <summary>Stores a new position in the free slot <paramref name="slot"/> found for its hash; returns its index.</summary>
    private int Insert(ReadOnlySpan<byte> bytes, int slot, int hash, int parent, int move, int depth)
    {
        int index = Count;
        if (index == offset.Length) GrowPositions();
        offset[index] = Store(bytes);
        Parent[index] = parent;
        Move[index] = (ushort)move;
        Depth[index] = (ushort)Math.Min(depth, ushort.MaxValue);
        Count++;
        slots[slot] = Slot(hash, index);
        slotOf[index] = slot;
        if (Count * 2 > slots.Length) GrowSlots();
        return index;
    }

    private int Store(ReadOnlySpan<byte> enc)
    {
        if (current < 0 || used + enc.Length + 1 > ChunkSize)
        {
            if (current + 1 >= (int.MaxValue >> ChunkBits)) throw new InvalidOperationException("position store full");
            current++;
            if (current == chunks.Count) chunks.Add(new byte[ChunkSize]);
            used = 0;
        }
        var chunk = chunks[current];
        chunk[used] = (byte)enc.Length;
        enc.CopyTo(chunk.AsSpan(used + 1));
        int off = (current << ChunkBits) | used;
        used += enc.Length + 1;
        return off;
    }

    private void GrowPositions()
    {
        int n = offset.Length * 2;
        Array.Resize(ref offset, n);
        Array.Resize(ref Parent, n);
        Array.Resize(ref Move, n);
        Array.Resize(ref Depth, n);
        Array.Resize(ref slotOf, n);
    }

    private static ulong Slot(int hash, int index) => ((ulong)(uint)hash << 32) | (uint)(index + 1);

    private void GrowSlots()
    {
        int n = slots.Length * 2, mask = n - 1;
        var newSlots = new ulong[n];
        for (int j = 0; j < slots.Length; j++)
        {
            ulong slot = slots[j];
            if (slot == 0) continue;
            int i = (int)(slot >> 32) & mask;
            while (newSlots[i] != 0) i = (i + 1) & mask;
            newSlots[i] = slot;
            slotOf[(int)slot - 1] = i;
        }
        slots = newSlots;
    }
}
