using FreeCell.Model;
using FreeCell.Persistence;
using FreeCell.Rules;

namespace FreeCell.Tests.Model;

/// <summary>A game over a fresh record, with every event it raises written down in order as a short line.</summary>
internal sealed class GameRecorder
{
    public readonly GameData Record = new() { GameStatus = GameStatus.Playing };
    public readonly Game Game;
    public readonly List<string> Events = new();
    public int Changes;

    public GameRecorder(string board)
    {
        Game = new Game(Record);
        Game.SetBoard(Board.Parse(board));
        Game.Dealt += () => Events.Add("dealt");
        Game.Moved += (m, _) => Events.Add("moved " + Codes(m));
        Game.Undone += m => Events.Add("undone " + Codes(m));
        Game.Redone += m => Events.Add("redone " + Codes(m));
        Game.Won += () => Events.Add("won");
        Game.Lost += () => Events.Add("lost");
        Game.ScoreChanged += s => Events.Add("score " + s);
        Game.StepsChanged += s => Events.Add("steps " + s);
        Game.SecondsChanged += s => Events.Add("seconds " + s);
        Game.Changed += () => Changes++;
    }

    /// <summary>A move by place codes: "0>8" one card from column 0 to foundation 0, "3>5x2" two cards.</summary>
    public static Move M(string text)
    {
        var parts = text.Split('>', 'x');
        int count = parts.Length > 2 ? int.Parse(parts[2]) : 1;
        return new Move(Place.FromCode(int.Parse(parts[0])), Place.FromCode(int.Parse(parts[1])), count);
    }

    public static string Codes(Move m) => m.From.Code + ">" + m.To.Code + (m.Count > 1 ? "x" + m.Count : "");

    /// <summary>Plays a script of inputs: "play 0>8", "undo", "redo" (played as the table would), "win?", "lost?".</summary>
    public List<string> Run(params string[] script)
    {
        var answers = new List<string>();
        foreach (var line in script)
        {
            var words = line.Split(' ');
            bool ok = words[0] switch
            {
                "play" => Game.Play(M(words[1])),
                "undo" => Game.Undo(),
                "redo" => Game.Redo(Game.Play),
                "win?" => Game.CheckWin(),
                "lost?" => Lose(),
                _ => throw new ArgumentException(line),
            };
            answers.Add(ok ? "yes" : "no");
        }
        return answers;
    }

    private bool Lose()
    {
        Game.DeclareLost();
        return true;
    }
}
