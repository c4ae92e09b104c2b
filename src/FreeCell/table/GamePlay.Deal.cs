using System.Collections;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    public const float DealCardFlightTime = 0.03f;

    /// <summary>Seconds until the deal's last card has landed.</summary>
    private float dealCardTime;

    // the shuffled deck waiting to be dealt; dealing takes from its end
    private readonly List<CardElement> _deck = new();

    /// <summary>The shuffled deck waiting to be dealt; dealing takes from its end.</summary>
    public IReadOnlyList<CardElement> WashedCardsList => _deck;

    /// <summary>
    /// The deck indexes in the order a deal number picks them (index k is suit k div 13, number k mod 13 + 1).
    /// The first picked card is the bottom card of column 0, the j-th lies in column j mod 8 at depth j div 8.
    /// </summary>
    public static int[] PickOrder(int dealNumber) => Deal.PickOrder(dealNumber);

    /// <summary>
    /// The one way a game begins: a numbered deal, a replay of the deal on the table, the stored game in
    /// progress, or the deal of a day of the daily challenge. The game record is set for it here and the game
    /// started (<see cref="StartGame"/>); every panel that starts a game calls this.
    /// </summary>
    public void BeginGame(GameStart start)
    {
        var data = Data;
        if (start.Kind != GameStartKind.Resume) GameHistoryBook.Begin(data);
        switch (start.Kind)
        {
            case GameStartKind.Deal:
                data.Init();
                data.DailyGame = false;
                data.RandomDealNumber = start.DealNumber;
                break;
            case GameStartKind.Replay:
                data.Init();
                data.Restart = true;
                break;
            case GameStartKind.DailyDeal:
                data.Init();
                data.DailyGame = true;
                data.DailyGameTime = start.Day;
                data.RandomDealNumber = start.DealNumber;
                break;
            case GameStartKind.Resume:
                if (!data.Continue)
                {
                    Log.Info("no stored game to resume");
                    return;
                }
                break;
        }
        StartGame(start.ShowAds);
    }

    /// <summary>Begins the game the record describes: a resume, a replay of the stored deck or a new deal.</summary>
    public void StartGame(bool showads)
    {
        OnStartingGame();
        BtnUndo.Interactable = false;
        UndoText.Color = BtnUndo.DisabledColor;
        HintText.Text = "";
        // Nothing of the previous game may act on the new one.
        StopHintDisplay();
        doubleClickForCollect = false;
        // a chain stopped between two steps must not leave its blocker over the new table
        MaskForCheck.Enabled = false;

        ClearCardList();
        ResetRunsAndSpacing();

        if (Data.Continue)
        {
            Game.StopClock();
            GetGameData();
            Data.Continue = false;
            RefreshAllColumnMask();
            for (int c = 0; c < ColumnCount; c++)
            {
                CalcColumnSpaceAvg(c);
                RefreshColumnSite(c, true, AllCardsOfColumn, false, 0);
            }
            if (!CheckGameWin()) CheckAutoCollect();
        }
        else
        {
            MaskForDeal.Enabled = true;
            Game.StopClock();
            bool replay = Data.Restart && Data.CardRecordList.Count == 52;
            LayDeck(Game.ShuffleDeck(replay), replay);
            // a deal may be preceded by a full-screen advertisement (showads); this build has none to show
            PlaySound("shuffle");
            Data.Restart = false;
            // a whole deck waits: the deal runs from the next frame
            if (_deck.Count == 52) Game.SetStatus(GameStatus.Start);
        }

        if (_deck.Count != 52) MaskForDeal.Enabled = false;
        BtnAutoComplete.Node.LocalPosition = new Vector3(245, -150);
        ResetMoveStates();
        StepText.Text = Data.GameStep.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ScoreText.Text = Data.GameScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        TimeText.Text = GameHelper.CaculateTime(Data.PlayTotalTime, true);
    }

    /// <summary>The new cards of a fresh deal, ordered by the deal number, waiting to be dealt.</summary>
    public void InitUnWashCards()
    {
        ClearCardList();
        LayDeck(Game.ShuffleDeck(replay: false), replay: false);
    }

    /// <summary>
    /// The views of a deck on the deck holder at the deck origin, waiting to be dealt from its end. A replay's
    /// views are made in the stored order; a fresh deal's in suit and number order, then taken in the deck's order.
    /// </summary>
    private void LayDeck(Card[] deck, bool replay)
    {
        _deck.Clear();
        bool big = Landscape;
        if (replay)
            foreach (var card in deck) CreateCard(card.Suit, card.Rank, WashCardsStorageTransform, initCardPos);
        else
            for (int s = 0; s < 4; s++)
                for (int n = 1; n <= 13; n++) CreateCard((CardSuit)s, n, WashCardsStorageTransform, initCardPos);
        foreach (var card in deck)
        {
            if (ViewOf(card) is not { } view)
            {
                Log.Error("shuffle: no view made for " + card.Name);
                continue;
            }
            view.CardColumn = NotOnTable;
            view.SetCardSize(big);
            _deck.Add(view);
        }
    }

    /// <summary>Sends all 52 waiting cards to the tableau with staggered flights; the game has the dealt board.</summary>
    public void DealCards()
    {
        if (_deck.Count != 52) return;
        ScreenRotation.ScreenAutoRotateSetting(false);
        var deck = new Card[52];
        for (int i = 0; i < 52; i++) deck[i] = _deck[i].Card;
        Game.SetBoard(Model.Game.DealtBoard(deck));
        for (int i = 0; i < 52; i++)
        {
            var card = _deck[^1];
            int c = i % ColumnCount, r = i / ColumnCount;
            card.CardColumn = c;
            card.BtnCardBack.Interactable = false;
            card.DragThisCard = false;
            card.CardDrag.IsEnable = false;
            card.SetParent(DealCardTransform, SiblingSite.First);
            var target = new Vector3(ColumnPlace(c).x, dealCardsPosition.y - r * DealCardIntervalY, 0);
            card.DealCard(target, DealCardFlightTime, DealCardFlightTime * i, i == 51);
            _deck.RemoveAt(_deck.Count - 1);
        }
        dealCardTime = 52 * DealCardFlightTime;
    }

    /// <summary>The first game after installation: an easy deal, 0.2 s after the table starts.</summary>
    public IEnumerator StartFirstGame()
    {
        yield return new Wait(0.2f);
        PermanentData.Instance.FirstPlayGame = true;
        int number = RulesConfig.FreecellEasyRound[Rng.Range(0, RulesConfig.FreecellEasyRound.Length)];
        OnFirstGameCounted();
        BeginGame(GameStart.Deal(number, showAds: false));
    }

    /// <summary>Destroys every card view and empties the deck, the hand and the board.</summary>
    public void ClearCardList()
    {
        foreach (var view in _views) view?.mTransform?.Destroy();
        foreach (var view in _deck) view.mTransform?.Destroy();
        _deck.Clear();
        _places.EmptyHand();
        Array.Clear(_views);
        Game.Clear();
        _places.Changed();
    }

    /// <summary>A card view of a suit and number under a holder, wired to the table's press and release.</summary>
    internal CardElement? CreateCard(CardSuit suit, int number, Node holder, Vector3 position)
    {
        var node = ResourcesLoader.InstantiateCard(holder);
        var card = node?.GetComponent<CardElement>();
        if (node == null || card == null)
        {
            node?.Destroy();
            return null;
        }
        node.LocalScale = Vector3.one;
        card.Init(suit, number);
        card.SetTargetPosition(position);
        card.OnCardSelectedAction = OnCardSelectedAction;
        card.OnCardReleasedAction = OnCardReleasedAction;
        _views[card.Card.DeckIndex] = card;
        return card;
    }

}
