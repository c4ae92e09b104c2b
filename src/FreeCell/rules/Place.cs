using System.Runtime.CompilerServices;

namespace FreeCell.Rules;

/// <summary>The three kinds of place a card can lie in.</summary>
public enum PlaceKind : byte
{
    Column,
    Foundation,
    FreeCell,
}

/// <summary>
/// A place on the table: a tableau column 0-7 (left to right), a foundation 0-3 or a free cell 0-3. The stored
/// records name places by one integer code (columns 0-7, foundations 8-11, free cells 12-15);
/// <see cref="Code"/> and <see cref="FromCode"/> convert, and nothing else in the rules uses the codes.
/// </summary>
public readonly struct Place : IEquatable<Place>
{
    public const int Count = 16;

    private Place(byte code) => Code = code;

    /// <summary>The stored integer code of this place: 0-7 columns, 8-11 foundations, 12-15 free cells.</summary>
    public byte Code { get; }

    /// <summary>A place of a code known to be 0 to 15.</summary>
    internal static Place Of(int code) => new((byte)code);

    public static Place Column(int index) => (uint)index < 8 ? new Place((byte)index) : throw new ArgumentOutOfRangeException(nameof(index));
    public static Place Foundation(int index) => (uint)index < 4 ? new Place((byte)(8 + index)) : throw new ArgumentOutOfRangeException(nameof(index));
    public static Place FreeCell(int index) => (uint)index < 4 ? new Place((byte)(12 + index)) : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The place of a stored code; throws for a code outside 0 to 15 (-1 "no place" and -2 "not on the table" are not places).</summary>
    public static Place FromCode(int code) => TryFromCode(code, out var p) ? p : throw new ArgumentOutOfRangeException(nameof(code), "not a place code: " + code);

    public static bool TryFromCode(int code, out Place place)
    {
        place = (uint)code < Count ? new Place((byte)code) : default;
        return (uint)code < Count;
    }

    public PlaceKind Kind => Code < 8 ? PlaceKind.Column : Code < 12 ? PlaceKind.Foundation : PlaceKind.FreeCell;
    /// <summary>The index within its kind: column 0-7, foundation 0-3, free cell 0-3.</summary>
    public int Index => Code < 8 ? Code : Code < 12 ? Code - 8 : Code - 12;
    public bool IsColumn => Code < 8;
    public bool IsFoundation => Code is >= 8 and < 12;
    public bool IsFreeCell => Code >= 12;

    public bool Equals(Place other) => Code == other.Code;
    public override bool Equals(object? obj) => obj is Place p && p.Code == Code;
    public override int GetHashCode() => Code;
    public static bool operator ==(Place a, Place b) => a.Code == b.Code;
    public static bool operator !=(Place a, Place b) => a.Code != b.Code;
    public override string ToString() => Kind switch
    {
        PlaceKind.Column => "column " + Index,
        PlaceKind.Foundation => "foundation " + Index,
        _ => "free cell " + Index,
    };
}

/// <summary>
/// One move: <see cref="Count"/> cards from one place to another. Only moves between columns carry more
/// than one card (the run from the source column's end). The stored record of a move is a
/// <see cref="UserAction"/>; <see cref="ToUserAction"/> and <see cref="FromUserAction"/> convert.
/// </summary>
public readonly struct Move : IEquatable<Move>
{
    public Move(Place from, Place to, int count = 1)
    {
        From = from;
        To = to;
        Count = (byte)count;
    }

    public Place From { get; }
    public Place To { get; }
    public int Count { get; }

    /// <summary>The same cards going back: from <see cref="To"/> to <see cref="From"/>.</summary>
    public Move Reversed => new(To, From, Count);

    public UserAction ToUserAction() => new(From.Code, To.Code, Count);

    /// <summary>The move a record names; false when its codes are not places or its count is not 1 to 52.</summary>
    public static bool FromUserAction(UserAction action, out Move move)
    {
        move = default;
        if (!Place.TryFromCode(action.From, out var from) || !Place.TryFromCode(action.To, out var to)) return false;
        if (action.MoveCount is < 1 or > 52) return false;
        move = new Move(from, to, action.MoveCount);
        return true;
    }

    public bool Equals(Move other) => From == other.From && To == other.To && Count == other.Count;
    public override bool Equals(object? obj) => obj is Move m && Equals(m);
    public override int GetHashCode() => From.Code | To.Code << 8 | Count << 16;
    public static bool operator ==(Move a, Move b) => a.Equals(b);
    public static bool operator !=(Move a, Move b) => !a.Equals(b);
    public override string ToString() => Count + " from " + From + " to " + To;
}
