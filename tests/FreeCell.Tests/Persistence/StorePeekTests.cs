using System.Diagnostics;
using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

/// <summary>The window's own read of prefs.json at start-up, before the game's store exists.</summary>
[Collection("Process")]
public sealed class StorePeekTests : IDisposable
{
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static readonly string[] Keys = ["Window.Portrait", "Window.Orientation"];

    // The window once read prefs.json whole and unchecked: a pipe hung the start, /dev/zero ran out of memory.
    [Theory]
    [MemberData(nameof(HostileFileTests.NotFiles), MemberType = typeof(HostileFileTests))]
    public void Something_that_is_no_readable_file_is_not_read_and_is_left_where_it_is(string why, Action<string> make)
    {
        _ = why;
        make(_scope.PrefsPath);
        var clock = Stopwatch.StartNew();

        Dictionary<string, string> texts = PreferenceStore.PeekTexts(_scope.Directory, Keys, out string? problem);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"reading took {clock.Elapsed}");
        Assert.Empty(texts);
        Assert.NotNull(problem);
        Assert.False(Path.Exists(_scope.PrefsPath + ".corrupt")); // the game's store keeps it aside, not the window
        Assert.True(Path.Exists(_scope.PrefsPath) || new FileInfo(_scope.PrefsPath).LinkTarget is not null);
    }

    [Fact]
    public void The_texts_asked_for_are_read_and_everything_else_is_passed_over()
    {
        File.WriteAllText(_scope.PrefsPath, "\uFEFF{\"Window.Portrait\": \"608x1080 at 10,20\", \"Window.Orientation\": 2, "
            + "\"Deep\": " + new string('[', 500) + new string(']', 500) + ", \"Other\": \"x\"}");

        Dictionary<string, string> texts = PreferenceStore.PeekTexts(_scope.Directory, Keys, out string? problem);

        Assert.Null(problem);
        Assert.Equal(new Dictionary<string, string> { ["Window.Portrait"] = "608x1080 at 10,20" }, texts);
        Assert.Empty(PreferenceStore.PeekTexts(Path.Combine(_scope.Directory, "none"), Keys, out problem));
        Assert.Null(problem);
    }
}
