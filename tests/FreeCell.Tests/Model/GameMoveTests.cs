using FreeCell.Rules;

namespace FreeCell.Tests.Model;

/// <summary>The game model with no table: moves, points, steps, undo and redo, as the events tell them.</summary>
public sealed class GameMoveTests
{
    // column 0 ends with the ace of hearts, column 1 with the two; a black 3 waits for the red 2 in column 2
    private const string Small = "cells: . . . .\nfoundations: . . . .\nKS AH\nKH 2H\nKD 3C\nKC\nQS\nQD\nQC\nQH";

    public static TheoryData<string[], string, int, int, string> Scripts => new()
    {
        // a card up counts a step and scores 10
        { new[] { "play 0>8" }, "yes", 10, 1, "steps 1|score 10|moved 0>8" },
        // an undo takes the 10 back, costs 5 more and counts a step
        { new[] { "play 0>8", "undo" }, "yes yes", -5, 2, "steps 1|score 10|moved 0>8|score 0|score -5|steps 2|undone 0>8" },
        // a card off a foundation costs 10; its undo gives them back and costs 5
        { new[] { "play 0>8", "play 1>8", "play 8>2", "undo" }, "yes yes yes yes", 15, 4,
            "steps 1|score 10|moved 0>8|steps 2|score 20|moved 1>8|steps 3|score 10|moved 8>2|score 20|score 15|steps 4|undone 8>2" },
        // a free-cell move scores nothing; a refused move changes nothing and tells nothing
        { new[] { "play 1>12", "play 0>12" }, "yes no", 0, 1, "steps 1|moved 1>12" },
        // the red 2 onto the black 3, taken back, then made again: a move and a step, no points back
        { new[] { "play 1>2", "undo", "redo" }, "yes yes yes", -5, 3,
            "steps 1|moved 1>2|score -5|steps 2|undone 1>2|steps 3|moved 1>2|redone 1>2" },
        // nothing to undo or redo
        { new[] { "undo", "redo" }, "no no", 0, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_script_of_inputs_gives_its_answers_points_steps_and_events(string[] script, string answers, int score, int steps, string events)
    {
        var g = new GameRecorder(Small);
        Assert.Equal(answers, string.Join(" ", g.Run(script)));
        Assert.Equal(score, g.Game.Score);
        Assert.Equal(steps, g.Game.Steps);
        Assert.Equal(events, string.Join("|", g.Events));
        Assert.Equal(score, g.Record.GameScore);
        Assert.Equal(steps, g.Record.GameStep);
    }

    [Fact]
    public void Undo_and_redo_walk_the_stacks_and_a_new_move_forgets_what_could_be_redone()
    {
        var g = new GameRecorder(Small);
        g.Run("play 0>8", "play 1>8", "undo", "undo");
        Assert.Empty(g.Game.Moves);
        Assert.Equal(new[] { "1_8_1", "0_8_1" }, g.Game.Redoable.Select(a => a.ToString()));
        Assert.Equal("yes", g.Run("redo")[0]);
        Assert.Equal("0_8_1", Assert.Single(g.Game.Moves).ToString());
        Assert.Equal("1_8_1", Assert.Single(g.Game.Redoable).ToString());
        // another move than the one taken back ends the redo stack
        g.Run("play 1>12");
        Assert.Empty(g.Game.Redoable);
        Assert.Equal("no", g.Run("redo")[0]);
    }

    [Fact]
    public void A_redo_that_the_table_does_not_play_is_refused_and_forgets_the_redo_stack()
    {
        var g = new GameRecorder(Small);
        g.Run("play 0>8", "play 1>12", "undo", "undo");
        // the table made no move (the card could not be lifted)
        Assert.False(g.Game.Redo(_ => false));
        Assert.Empty(g.Game.Redoable);
        g.Run("play 0>8", "play 1>12", "undo");
        // the table made another move than the one asked for
        Assert.False(g.Game.Redo(_ => g.Game.Play(GameRecorder.M("1>13"))));
        Assert.Empty(g.Game.Redoable);
    }

    [Fact]
    public void A_move_the_board_cannot_take_back_is_not_undone()
    {
        var g = new GameRecorder(Small);
        g.Game.LoadMoves(new[] { new UserAction(3, 9, 1) });
        var before = g.Game.Board.ToString();
        Assert.False(g.Game.Undo());
        Assert.Single(g.Game.Moves);
        Assert.Equal(before, g.Game.Board.ToString());
        Assert.Empty(g.Events);
    }

    [Fact]
    public void The_win_is_declared_once_and_a_won_game_is_never_lost()
    {
        var g = new GameRecorder("foundations: KH KD KS QC\nKC");
        g.Run("win?", "play 0>11", "win?", "win?", "lost?");
        Assert.Equal("steps 1|score 10|moved 0>11|won", string.Join("|", g.Events));
        Assert.Equal(GameStatus.Win, g.Game.Status);
    }

    [Fact]
    public void A_blocked_board_has_no_move_and_is_declared_lost()
    {
        var g = new GameRecorder("cells: 2C 3C 4C 5C\nKC\nKD\nKS\nKH\nJC\nJD\nJS\nJH");
        Assert.False(g.Game.HasMove);
        Assert.False(g.Game.FindHints());
        g.Run("lost?");
        Assert.Equal("lost", Assert.Single(g.Events));
        Assert.Equal(GameStatus.Playing, g.Game.Status);
    }

    [Fact]
    public void Every_change_of_board_stacks_and_counters_tells_the_general_watchers()
    {
        var g = new GameRecorder(Small);
        int changes = g.Changes;
        g.Run("play 0>8");
        Assert.True(g.Changes > changes);
        changes = g.Changes;
        g.Run("play 0>12");
        g.Run("play 0>12");
        Assert.True(g.Changes > changes);
        changes = g.Changes;
        g.Run("play 0>13");
        Assert.Equal(changes, g.Changes);
    }
}
