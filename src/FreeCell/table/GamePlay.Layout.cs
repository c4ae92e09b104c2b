using System.Collections;
using FreeCell.Platform;
using FreeCell.Rules;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    public const float PortraitIntervalX = 89;
    /// <summary>The expect argument of <see cref="RefreshColumnSite"/> that lays out every card of the column.</summary>
    public const int AllCardsOfColumn = 99;
    public const float LandscapeIntervalX = 110;

    /// <summary>Position of tableau slot 0, where the deepest card of column 0 lies.</summary>
    public Vector3 dealCardsPosition { get; private set; } = new(-Config.PortraitDealLeftX, 360, 0);
    /// <summary>Horizontal distance between tableau columns.</summary>
    public float DealAreaIntervalX { get; private set; } = PortraitIntervalX;
    /// <summary>Full vertical spacing of the cards of a column.</summary>
    public float DealCardIntervalY { get; private set; } = 40;
    // the places of the four foundation slots, as last read from the scene
    private readonly Vector2[] _foundationPlaces = new Vector2[FoundationCount];
    /// <summary>The deck origin, where new cards are made before the deal.</summary>
    public Vector3 initCardPos { get; private set; }

    /// <summary>The table is laid out for landscape.</summary>
    internal static bool Landscape => ScreenRotation.IsLandscape;

    internal Vector3 ColumnPlace(int column) => dealCardsPosition + new Vector3(column * DealAreaIntervalX, 0, 0);

    internal Vector3 FreeCellPlace(int cell)
    {
        var p = cardTempbgground[cell].Node.LocalPosition;
        return new Vector3(p.x, p.y, 0);
    }

    /// <summary>Recomputes a tableau column's spacing and slides its cards to their places.</summary>
    internal void ReLayColumn(int column)
    {
        CalcColumnSpaceAvg(column);
        RefreshColumnSite(column, false, AllCardsOfColumn, false, 0);
    }

    /// <summary>The places of the four foundation slots and the deck origin, read from the scene.</summary>
    public void RefreshCollectPostion()
    {
        Vector2 P(int i) => new(cardCollectionbgground[i].Node.LocalPosition.x, cardCollectionbgground[i].Node.LocalPosition.y);
        for (int i = 0; i < FoundationCount; i++) _foundationPlaces[i] = P(i);
        initCardPos = BtnResetBackCards.LocalPosition;
    }

    /// <summary>The place of foundation index (0 to 3) as last read; any other index gives foundation 0's.</summary>
    public Vector3 GetEndPosition(int index)
    {
        var p = _foundationPlaces[index is >= 1 and <= 3 ? index : 0];
        return new Vector3(p.x, p.y, 0);
    }

    /// <summary>The spacing a column needs to stay above the bottom limit; true when it did not change.</summary>
    public bool CalcColumnSpaceAvg(int column)
    {
        if (!IsTableau(column)) return true;
        float s0 = _spacing[column];
        _spacing[column] = DealCardIntervalY;
        int n = ColumnViews(column).Count;
        if (n < 2) return _spacing[column] == s0;
        float s = DealCardIntervalY;
        float h = BackgroundRectTransform.RectSize.y;
        float limit = 150 - h / 2 - (h / 2 - 640);
        float y = dealCardsPosition.y - (n - 1) * s;
        while (y < limit && s > 0)
        {
            s = MathF.Max(0, s - 0.05f * DealCardIntervalY);
            y = dealCardsPosition.y - (n - 1) * s;
        }
        _spacing[column] = s;
        return s == s0;
    }

    /// <summary>
    /// Moves a column's cards to their places for its spacing: only cards below index expect (<see cref="AllCardsOfColumn"/>: all);
    /// quick jumps, otherwise they slide; downUpQuick makes a spreading column jump. Answers the top card's place.
    /// </summary>
    public Vector3 RefreshColumnSite(int column, bool quick, int expect, bool downUpQuick, float delay)
    {
        if (!IsTableau(column)) return Vector3.zero;
        var list = ColumnViews(column);
        var place = ColumnPlace(column);
        int n = list.Count;
        if (n == 0) return place;
        if (expect != 0 && list[0].TargetPosition != place) Jump(list[0], place);
        if (n == 1) return place;
        float s = _spacing[column];
        bool jump = quick;
        for (int k = 1; k < n; k++)
        {
            var at = new Vector3(place.x, place.y - k * s, 0);
            if (k == 1 && downUpQuick && at.y < list[1].TargetPosition.y) jump = true;
            if (k >= expect) continue;
            var card = list[k];
            if (card.TargetPosition == at && (card.CurrentPosition == at || card.mTransform.IsTweening())) continue;
            if (jump) Jump(card, at);
            else card.MoveToTarget(at, 0.1f, delay, false, -1);
        }
        return new Vector3(place.x, place.y - (n - 1) * s, 0);
    }

    private static void Jump(CardElement card, Vector3 position)
    {
        card.mTransform.KillTweens(complete: true);
        card.SetTargetPosition(position);
    }

    /// <summary>With maskenable, greys the cards of a column that cannot move with its movable run.</summary>
    public void RefreshColumnMask(int index, bool maskenable)
    {
        if (!IsTableau(index)) return;
        var list = ColumnViews(index);
        int n = list.Count;
        if (n == 0) return;
        if (n == 1)
        {
            list[0].SetMaskEnable(false);
            return;
        }
        var last = list[n - 1];
        if (maskenable) last.SetMaskEnable(false);
        int m = MaxMoveNumber;
        bool stopped = m == 1;
        for (int i = n - 2; i >= 0; i--)
        {
            var card = list[i];
            if (!stopped && last.Card.GoesOn(card.Card))
            {
                if (maskenable) card.SetMaskEnable(false);
                last = card;
                stopped = n - i >= m;
            }
            else
            {
                if (maskenable) card.SetMaskEnable(true);
                stopped = true;
            }
        }
    }

    public void RefreshAllColumnMask()
    {
        for (int c = 0; c < ColumnCount; c++) RefreshColumnMask(c, true);
    }

    /// <summary>Only the top card of a foundation can be pressed.</summary>
    public void RefreshCollectCardCollider(int column)
    {
        if (!IsFoundation(column)) return;
        var list = _places.Foundation(column - 8);
        if (list.Count == 0) return;
        for (int i = 0; i < list.Count - 1; i++) list[i].BtnCardFace.IsEnable = false;
        list[^1].BtnCardFace.IsEnable = true;
    }

    /// <summary>The whole re-layout for the current orientation, at the end of the frame it was started in.</summary>
    public IEnumerator CheckDeviceRotate()
    {
        yield return WaitEndOfFrame.Instance;
        ApplyOrientationLayout();
        RefreshPositionAfterScreenRotation();
        RefreshBackGround();
        Log.Info("table laid out for " + (Landscape ? "landscape" : "portrait"));
    }

    /// <summary>Places the bands, slots, deck marker and bottom bar for the current orientation.</summary>
    internal void ApplyOrientationLayout()
    {
        float h = BackgroundRectTransform.RectSize.y;
        if (!Landscape)
        {
            bool tall = GameHelper.ScreenLong();
            TopUITransform.LocalPosition = new Vector3(0, tall ? -80 : -25, 0);
            MiddleUITransform.LocalPosition = new Vector3(0, tall ? -700 : -640, 0);
            BottomUITransform.LocalPosition = new Vector3(0, tall ? 120 : 60, 0);
            DealAreaIntervalX = PortraitIntervalX;
            for (int i = 0; i < ColumnCount; i++) PlaceSlot(dealcardbgground[i], new Vector3(PortraitIntervalX * i - Config.PortraitDealLeftX, 360, 0), false);
            for (int i = 0; i < FreeCellCount; i++) PlaceSlot(cardTempbgground[i], new Vector3(85 * i - Config.PortraitDealLeftX, Config.PortraitCollectY, 0), false);
            for (int i = 0; i < FoundationCount; i++) PlaceSlot(cardCollectionbgground[i], new Vector3(85 * i + 56, Config.PortraitCollectY, 0), false);
        }
        else
        {
            DealAreaIntervalX = LandscapeIntervalX;
            for (int i = 0; i < ColumnCount; i++) PlaceSlot(dealcardbgground[i], new Vector3(LandscapeIntervalX * i - 385, 530, 0), true);
            for (int i = 0; i < FreeCellCount; i++) PlaceSlot(cardTempbgground[i], new Vector3(-580, 550 - 150 * i, 0), true);
            for (int i = 0; i < FoundationCount; i++) PlaceSlot(cardCollectionbgground[i], new Vector3(580, 550 - 150 * i, 0), true);
            TopUITransform.LocalPosition = new Vector3(0, -20, 0);
            MiddleUITransform.LocalPosition = new Vector3(0, -640, 0);
            BottomUITransform.LocalPosition = new Vector3(0, 60, 0);
        }
        BtnResetBackCards.LocalPosition = new Vector3(0, -100 - h / 2 - (h / 2 - 640), 0);
        var buttons = new[] { settingTransform, statiTransform, dailyTransform, newGameTransform, hintTransform, undoTransform, redoTransform };
        bool redo = redoTransform != null;
        // with Redo beside Undo the portrait bar takes seven buttons evenly, and landscape's right group one more
        float[] portraitX = redo ? new float[] { -300, -200, -100, 0, 100, 200, 300 } : new float[] { -300, -180, -60, 60, 180, 300 };
        float[] landscapeX = redo ? new float[] { -580, -460, -340, 220, 340, 460, 580 } : new float[] { -580, -460, -340, 340, 460, 580 };
        for (int i = 0; i < portraitX.Length; i++)
            buttons[i]!.LocalPosition = new Vector3(Landscape ? landscapeX[i] : portraitX[i], 10, 0);
        bottomImage.Enabled = !Landscape;
    }

    private static void PlaceSlot(Image slot, Vector3 position, bool big)
    {
        slot.Node.LocalPosition = position;
        if (big && slot.Sprite != null) slot.SetNativeSize();
        else slot.Node.Size = Config.CardSmallSize;
    }

    /// <summary>Puts every card on the table back in its place after the slots moved.</summary>
    public void RefreshPositionAfterScreenRotation()
    {
        RefreshCollectPostion();
        dealCardsPosition = dealcardbgground[0].Node.LocalPosition with { z = 0 };
        bool big = Landscape;
        for (int f = 0; f < FoundationCount; f++)
            foreach (var card in _places.Foundation(f))
            {
                card.mTransform.KillTweens(complete: true);
                card.SetTargetPosition(GetEndPosition(f));
                card.SetCardSize(big);
            }
        for (int c = 0; c < ColumnCount; c++)
        {
            var list = ColumnViews(c);
            if (list.Count == 0) continue;
            var place = ColumnPlace(c);
            foreach (var card in list) card.mTransform.KillTweens(complete: true);
            var shift = place - list[0].CurrentPosition;
            if (shift != Vector3.zero)
                foreach (var card in list) card.SetTargetPosition(card.CurrentPosition + shift);
            CalcColumnSpaceAvg(c);
            RefreshColumnSite(c, true, AllCardsOfColumn, true, 0);
            foreach (var card in list) card.SetCardSize(big);
        }
        for (int i = 0; i < FreeCellCount; i++)
        {
            var card = CellView(i);
            if (card == null) continue;
            card.mTransform.KillTweens(complete: true);
            card.SetTargetPosition(FreeCellPlace(i));
            card.SetCardSize(big);
        }
        foreach (var card in _deck) card.SetCardSize(big);
    }

}
