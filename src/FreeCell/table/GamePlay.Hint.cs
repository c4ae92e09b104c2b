using System.Collections;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Rules;
using FreeCell.Ui;

namespace FreeCell.Table;

public sealed partial class GamePlay
{
    public const float HintInterval = 1.2f;

    private HintDisplay? _hintDisplay;
    private HintDisplay Hints => _hintDisplay ??= new HintDisplay(this);

    /// <summary>The hints are being shown.</summary>
    public bool showHint => Hints.Showing;
    /// <summary>Index of the hint shown last; -1 before the first.</summary>
    public int currentHint => Hints.Current;

    /// <summary>The Hint button: list every suggested move and show them one after another.</summary>
    public void Hint()
    {
        if (Data.GameStatus != GameStatus.Playing) return;
        Game.StartClock();
        if (showHint)
        {
            // the press on the button ends the display first, however short it was; a call with no press is ignored
            if (Input.PressCount == Hints.Presses) return;
            StopHintDisplay();
        }
        CancelSelectedCards(true);
        bool found = HintOperate(true);
        Hints.Begin(Input.PressCount, HintInfoList.Count > 0);
        if (found) GameHistoryBook.Hinted();
        if (found) PlaySound("hint");
        else GameLost();
    }

    /// <summary>
    /// The move search, asked of the game. With showall every find is listed in <see cref="HintInfoList"/>;
    /// without, nothing is listed. True on any find.
    /// </summary>
    public bool HintOperate(bool showall)
    {
        if (showall) return Game.FindHints();
        Game.ForgetHints();
        return Game.HasMove;
    }

    /// <summary>One frame of the hint display; a touch of the screen ends it.</summary>
    internal void HintStep(float dt) => Hints.Step(dt);

    /// <summary>Ends the hint display and removes its ghosts and glows.</summary>
    internal void StopHintDisplay() => Hints.Stop();
}
