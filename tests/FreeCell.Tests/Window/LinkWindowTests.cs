namespace FreeCell.Tests.Window;

/// <summary>A link the desktop's opener refuses is shown in the alert, not lost; one it takes shows nothing more.</summary>
[Collection("Window")]
public sealed class LinkWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [WindowTheory]
    // xdg-open's answer when no program takes the link, and when one does
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void The_privacy_link_refused_by_the_opener_shows_its_address(int exitCode, bool alert)
    {
        if (!OperatingSystem.IsLinux()) return; // the opener asked is Linux's xdg-open
        string bin = Directory.CreateTempSubdirectory("freecell-opener-").FullName;
        string opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$1\" > \"{bin}/asked\"\nexit {exitCode}\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
        // the first window on a 1920 x 1080 screen: 1280 x 720, the landscape table at one pixel a unit
        using var game = GameWindow.Start(environment: path, firstWindow: true);
        game.WaitForLine(l => l.StartsWith("table playable after", StringComparison.Ordinal), Patience);
        int mark = game.Mark();
        game.Click((60, 650));
        mark = game.WaitForSettled(l => l == "panel shown: SettingPanel", Patience, mark);
        mark = game.Mark();
        game.Click((790, 660));
        // the fake opener notes the address it was given
        string asked = Path.Combine(bin, "asked");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(asked) && clock.Elapsed < Patience) Thread.Sleep(20);
        Assert.Equal(FreeCell.BuildSettings.PrivacyPolicyUrl, File.ReadAllText(asked).Trim());
        if (alert)
            game.WaitForLine(l => l.StartsWith("alert: No program opened this address", StringComparison.Ordinal)
                                  && l.EndsWith(FreeCell.BuildSettings.PrivacyPolicyUrl, StringComparison.Ordinal), Patience, mark);
        else
        {
            game.WaitForLine(l => l == "settled", Patience, mark);
            Assert.DoesNotContain(game.Lines.Skip(mark), l => l.StartsWith("alert: ", StringComparison.Ordinal));
        }
    }
}
