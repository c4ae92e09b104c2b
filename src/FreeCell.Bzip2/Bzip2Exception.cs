namespace FreeCell.Bzip2;

/// <summary>
/// Data that is no bzip2 stream, a damaged one, or one that unpacks past the size it was allowed.
/// </summary>
public sealed class Bzip2Exception : Exception
{
    public Bzip2Exception(string message) : base(message)
    {
    }

    public Bzip2Exception(string message, Exception inner) : base(message, inner)
    {
    }

    internal static Bzip2Exception TooLarge(long maxBytes) => new($"the bzip2 data unpacks to more than {maxBytes} bytes");
}
