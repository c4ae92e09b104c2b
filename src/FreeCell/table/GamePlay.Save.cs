using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    /// <summary>Writes the table into the game record and stores it; cards in the hand go home first.</summary>
    public void SaveGameData()
    {
        CancelSelectedCards(true);
        var data = Data;
        data.PokerCardOptionsLists = new List<List<CardOption>>();
        for (int i = 0; i < GameData.CardListCount; i++) data.PokerCardOptionsLists.Add(new List<CardOption>());
        for (int c = 0; c < ColumnCount; c++)
            foreach (var card in DealCardTotalList[c])
                data.PokerCardOptionsLists[c].Add(new CardOption(card.CardSuit, card.CardNumber, c, card.IsBack, card.CurrentPosition));
        for (int f = 0; f < FoundationCount; f++)
            foreach (var card in CollectCardTotalList[f])
                data.PokerCardOptionsLists[8 + f].Add(new CardOption(card.CardSuit, card.CardNumber, 8 + f, false, card.CurrentPosition));
        var cells = new CardOption?[FreeCellCount];
        for (int i = 0; i < FreeCellCount; i++)
            if (TempAreaPokerCards[i] is { } card)
                cells[i] = new CardOption(card.CardSuit, card.CardNumber, 12 + i, false, card.CurrentPosition);
        data.TempCardElementList = GameData.FreeCellText(cells);
        data.StepActionList = new List<UserAction>();
        foreach (var a in UserActionList) data.StepActionList.Add(new UserAction(a.From, a.To, a.MoveCount));
        data.CalcTime = false;
        data.SaveData();
    }

    /// <summary>Rebuilds the table from the game record, card by card.</summary>
    public void GetGameData()
    {
        ClearCardList();
        var data = Data;
        for (int index = 0; index < data.PokerCardOptionsLists.Count && index < 12; index++)
            foreach (var option in data.PokerCardOptionsLists[index])
            {
                if (index < 8)
                {
                    var card = CreateCard(option.CardSuit, option.Number, DealCardStorageTransforms[index], option.Position);
                    if (card == null) continue;
                    card.IsBack = false;
                    card.CardColumn = option.Column;
                    card.SetCardSize(Landscape);
                    DealCardTotalList[index].Add(card);
                }
                else
                {
                    int f = index - 8;
                    var card = CreateCard(option.CardSuit, option.Number, CollectCardStorageTransform[f], GetEndPosition(f));
                    if (card == null) continue;
                    card.IsBack = false;
                    card.CardColumn = option.Column;
                    card.SetCardSize(Landscape);
                    CollectCardTotalList[f].Add(card);
                }
            }
        for (int f = 0; f < FoundationCount; f++) RefreshCollectCardCollider(8 + f);

        CardOption?[] cells;
        try { cells = data.ReadFreeCells(); }
        catch (FormatException e)
        {
            Log.Error("free cells: " + e.Message);
            cells = new CardOption?[FreeCellCount];
        }
        for (int i = 0; i < FreeCellCount; i++)
        {
            TempAreaPokerCards[i] = null;
            if (cells[i] is not { } option) continue;
            var card = CreateCard(option.CardSuit, option.Number, TempAreaStorageTransforms[i], FreeCellPlace(i));
            if (card == null) continue;
            card.IsBack = false;
            card.CardColumn = option.Column;
            card.SetCardSize(Landscape);
            TempAreaPokerCards[i] = card;
        }
        StepText.Text = data.GameStep.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ScoreText.Text = data.GameScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UserActionList.Clear();
        foreach (var a in data.StepActionList) UserActionList.Add(new UserAction(a.From, a.To, a.MoveCount));
        TimeText.Text = GameHelper.CaculateTime(data.PlayTotalTime, true);
        ReadBoardFromViews();
        SetUndoStepStatus();
    }
}
