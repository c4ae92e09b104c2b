using FreeCell.Rules;

namespace FreeCell.Model;

public sealed partial class Game
{
    private readonly List<HintInfo> _hints = new();

    /// <summary>The moves found by the last hint search, in the order they are shown.</summary>
    public IReadOnlyList<HintInfo> Hints => _hints;

    /// <summary>Lists every suggested move of the board in <see cref="Hints"/>; true when there is at least one.</summary>
    public bool FindHints()
    {
        _hints.Clear();
        Span<Hint> hints = stackalloc Hint[Board.HintBufferSize];
        int n = _board.FindHints(hints);
        for (int i = 0; i < n; i++) _hints.Add(hints[i].ToHintInfo());
        return n > 0;
    }

    /// <summary>Forgets the hints listed (they were for another board).</summary>
    public void ForgetHints() => _hints.Clear();

    /// <summary>Whether the hint search finds any move; lists nothing.</summary>
    public bool HasMove => _board.HasHint();
}
