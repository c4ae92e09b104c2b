using FreeCell.Platform;

namespace FreeCell.Table;

/// <summary>
/// Where a drop lands: the place nearest to where the pressed card was let go, among the places the held
/// cards may go, if it was let go close enough. The zones hang on the slots: in portrait the top row begins a
/// little above the tableau slots; in landscape the foundations lie beyond the last tableau column and the
/// free cells before the first.
/// </summary>
internal static class DropZones
{
    /// <summary>Portrait: a drop this far above the tableau slots is in the top row of free cells and foundations.</summary>
    public const float TopRowAboveTableau = 35;
    /// <summary>Landscape: a drop this far right of the last tableau column is at the foundations.</summary>
    public const float FoundationsBeyondLastColumn = 85;
    /// <summary>Landscape: a drop this far left of the first tableau column is at the free cells.</summary>
    public const float FreeCellsBeforeFirstColumn = 86;
    /// <summary>Landscape: the empty-column message answers drops this close to the columns.</summary>
    public const float TableauReach = 84;
    /// <summary>How far the held run may lie from the place found, in portrait and in landscape.</summary>
    public const float PortraitDropReach = 60, LandscapeDropReach = 80;
    /// <summary>Candidates at this distance or more are never chosen.</summary>
    private const float NoCandidate = 9999;

    /// <summary>Whether a drop point lies over the tableau (for the empty-column message).</summary>
    public static bool OverTableau(GamePlay t, Vector3 drop) => GamePlay.Landscape
        ? drop.x >= t.ColumnPlace(0).x - TableauReach && drop.x <= t.ColumnPlace(GamePlay.ColumnCount - 1).x + TableauReach
        : drop.y < t.dealCardsPosition.y + TopRowAboveTableau;

    /// <summary>
    /// The place code a drop lands on, from where the pressed card was let go (<paramref name="p"/>) and where the
    /// first held card lies; <see cref="GamePlay.NoPlace"/> for none. Only places the held cards may go count
    /// (<paramref name="mayGo"/>), but in landscape every foundation but the source does.
    /// </summary>
    public static int Find(GamePlay t, int source, Vector3 p, Vector3 held0, Func<int, bool> mayGo)
    {
        int x = (int)p.x, y = (int)p.y;
        float cx = held0.x, cy = held0.y;
        float e = t.dealCardsPosition.y;
        int best = GamePlay.NoPlace;
        float bestDistance = NoCandidate;
        float bestPlace = 0;

        void Visit(int code, float distance, float place)
        {
            if (code == source || distance >= bestDistance) return;
            best = code;
            bestDistance = distance;
            bestPlace = place;
        }

        if (!GamePlay.Landscape)
        {
            bool topRow = y > e + TopRowAboveTableau;
            int from = topRow ? 8 : 0, to = topRow ? 15 : 7;
            for (int c = from; c <= to; c++)
            {
                if (!mayGo(c)) continue;
                // the top row is measured at the tableau slots: free cells over columns 0-3, foundations over 4-7
                int slot = c <= 7 ? c : c >= 12 ? c - 12 : c - 4;
                float sx = t.dealCardsPosition.x + slot * t.DealAreaIntervalX;
                Visit(c, MathF.Abs(x - sx), sx);
            }
            if (best == GamePlay.NoPlace) return GamePlay.NoPlace;
            return MathF.Abs(cx - bestPlace) <= PortraitDropReach ? best : GamePlay.NoPlace;
        }

        if (x >= t.ColumnPlace(GamePlay.ColumnCount - 1).x + FoundationsBeyondLastColumn)
        {
            // every foundation but the source counts, whether it takes the card or not
            for (int c = 8; c <= 11; c++)
            {
                float fy = t.GetEndPosition(c - 8).y;
                Visit(c, MathF.Abs(y - fy), fy);
            }
            if (best == GamePlay.NoPlace) return GamePlay.NoPlace;
            return MathF.Abs(cy - bestPlace) <= LandscapeDropReach ? best : GamePlay.NoPlace;
        }
        if (x <= t.ColumnPlace(0).x - FreeCellsBeforeFirstColumn)
        {
            for (int c = 12; c <= 15; c++)
            {
                if (!mayGo(c)) continue;
                // free cell j stands level with foundation j
                float fy = t.GetEndPosition(c - 12).y;
                Visit(c, MathF.Abs(y - fy), fy);
            }
            if (best == GamePlay.NoPlace) return GamePlay.NoPlace;
            return MathF.Abs(cy - bestPlace) <= LandscapeDropReach ? best : GamePlay.NoPlace;
        }
        for (int c = 0; c <= 7; c++)
        {
            if (!mayGo(c)) continue;
            float sx = t.ColumnPlace(c).x;
            Visit(c, MathF.Abs(x - sx), sx);
        }
        if (best == GamePlay.NoPlace) return GamePlay.NoPlace;
        return MathF.Abs(cx - bestPlace) <= LandscapeDropReach ? best : GamePlay.NoPlace;
    }
}
