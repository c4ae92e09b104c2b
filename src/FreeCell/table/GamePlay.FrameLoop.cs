using FreeCell.Rules;
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    /// <summary>Fraction of a second not yet added to the game time.</summary>
    public float deltaTime => Game.ClockFraction;

    /// <summary>
    /// The table's frame: undo interval, start and end of the deal, game clock, one step of the collection
    /// chain and one step of the hint display.
    /// </summary>
    protected internal override void Update(float dt)
    {
        undoCheckTime -= dt;
        if (Data.GameStatus == GameStatus.Start)
        {
            DealCards();
            dealCardTime -= dt;
            Engine.Current?.WakeIn(0);
            if (dealCardTime <= 0)
            {
                Game.SetStatus(GameStatus.Playing);
                // the runs are known before the first press, whatever frame the last card lands in
                RefreshAllColumnMask();
                OnDealFinished();
                MaskForDeal.Enabled = false;
                Log.Info("deal landed");
            }
        }
        if (Data.GameStatus == GameStatus.Playing) UpdateGameTime(dt);
        if (doubleClickForCollect) CollectStep(dt);
        if (showHint) HintStep(dt);
    }

    /// <summary>One step of the game clock: whole seconds while the clock runs (the game counts them).</summary>
    public void UpdateGameTime(float dt)
    {
        float next = Game.Tick(dt);
        if (next >= 0) Engine.Current?.WakeIn(next);
    }

}
