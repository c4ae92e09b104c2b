/*
 * Drives TimeManager on a headless host, first through the fetching of the date from the time
 * endpoints and then through the pruning of old daily records. The fetch tests set HttpHook or
 * leave the network absent, run the host and count its requests. The pruning test never steps the
 * host: it sets NetTime by hand and calls ClearSaveDailyData directly. TimeManager, PermanentData
 * and Services.Prefs are shared by the whole process, hence the Process collection.
 */
using FreeCell.Daily;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Tests.Platform;

namespace FreeCell.Tests.Daily;

[Collection("Process")]
public class TimeManagerTests
{
    /// <summary>
    /// Thirty seconds before midnight UTC, so that a short run carries the time into the next day.
    /// </summary>
    private static readonly Dictionary<string, string> DateHeader = new() { ["Date"] = "Wed, 21 Aug 2019 23:59:30 GMT" };

    [Fact]
    public void Without_network_seven_attempts_round_the_endpoints_then_the_alert_button_starts_seven_more()
    {
        var host = HeadlessHost.Start(ToolkitHost.TempDir());
        host.Run(5f);
        Assert.Equal(7, host.HttpRequests.Count);
        // The part from "?t=" on is cut off, leaving the bare endpoint to compare.
        var endpoints = host.HttpRequests.Select(u => u[..u.IndexOf("?t=", StringComparison.Ordinal)]).ToList();
        var urls = BuildSettings.HttpGetTimeUrl;
        // The four endpoints are asked in turn and the fifth attempt wraps round to the first, so
        // seven attempts end on the third.
        Assert.Equal(new[] { urls[0], urls[1], urls[2], urls[3], urls[0], urls[1], urls[2] }, endpoints);
        Assert.False(TimeManager.Instance!.SyncSuccess);
        // Without a synchronised time, Now falls back to the device's local clock.
        Assert.Equal(host.DeviceNowLocal, TimeManager.Instance.Now);
        TimeManager.Instance.CheckTime();
        host.Run(5f);
        Assert.Equal(14, host.HttpRequests.Count);
    }

    [Fact]
    public void An_answer_without_a_date_header_fails_and_the_next_endpoint_is_tried()
    {
        var host = HeadlessHost.Start(ToolkitHost.TempDir());
        int calls = 0;
        // The counter is raised before the comparison, so only the first request gets the answer
        // without a Date header.
        host.HttpHook = url => ++calls == 1 ? new HttpAnswer(200, "") : new HttpAnswer(200, "", DateHeader);
        host.Run(1f);
        Assert.Equal(2, host.HttpRequests.Count);
        Assert.StartsWith(BuildSettings.HttpGetTimeUrl[1], host.HttpRequests[1]);
        Assert.True(TimeManager.Instance!.SyncSuccess);
    }

    [Fact]
    public void Now_runs_on_from_the_server_time_whatever_the_device_clock_does()
    {
        var host = HeadlessHost.Start(ToolkitHost.TempDir());
        host.HttpHook = _ => new HttpAnswer(200, "", DateHeader);
        host.Step();
        var tm = TimeManager.Instance!;
        Assert.True(tm.SyncSuccess);
        float syncedAt = Time.realtimeSinceStartup;
        // Set back after the synchronisation; a Now that still read the device clock would be
        // three years off.
        host.DeviceNowLocal = host.DeviceNowLocal.AddYears(-3);
        // 31 seconds after 23:59:30 is 00:00:01 on the 22nd, which the last assertion relies on.
        host.Run(31f);
        var now = tm.Now;
        Assert.Equal(DateTimeKind.Utc, now.Kind);
        var expected = new DateTime(2019, 8, 21, 23, 59, 30, DateTimeKind.Utc).AddSeconds(Time.realtimeSinceStartup - syncedAt);
        Assert.InRange((now - expected).TotalSeconds, -0.1, 0.1);
        Assert.Equal(22, now.Day);
    }

    // February can still be replayed in March: its deal numbers stay, January's go with its days
    [Fact]
    public void Pruning_in_march_drops_january_days_and_deal_numbers_and_keeps_february_whole()
    {
        var host = HeadlessHost.Start(ToolkitHost.TempDir());
        var data = PermanentData.Instance;
        data.DailyDataDictionary[new DateTime(2020, 1, 31).Ticks] = 1;
        data.DailyDataDictionary[new DateTime(2020, 2, 1).Ticks] = 2;
        data.DailyDataDictionary[new DateTime(2020, 3, 3).Ticks] = 1;
        data.MonthDataDictionary["20201"] = 1;
        data.MonthDataDictionary["201912"] = 3;
        data.MonthDataDictionary["20193"] = 3;
        Services.Prefs.SetInt("DailyChallenge/20200131", 776);
        // With no entry in DailyDataDictionary, this number can only be removed by looking at the
        // stored keys themselves.
        Services.Prefs.SetInt("DailyChallenge/20200110", 775); // played, though its day was never entered
        Services.Prefs.SetInt("DailyChallenge/20200214", 777);
        Services.Prefs.SetInt("DailyChallenge/20200314", 778);
        var tm = TimeManager.Instance!;
        tm.NetTime = new DateTime(2020, 3, 10, 12, 0, 0, DateTimeKind.Utc);
        tm.ClearSaveDailyData();
        Assert.Equal(new[] { new DateTime(2020, 2, 1).Ticks, new DateTime(2020, 3, 3).Ticks }, data.DailyDataDictionary.Keys.Order());
        Assert.False(Services.Prefs.HasKey("DailyChallenge/20200131"));
        Assert.False(Services.Prefs.HasKey("DailyChallenge/20200110"));
        Assert.Equal(777, Services.Prefs.GetInt("DailyChallenge/20200214"));
        Assert.Equal(778, Services.Prefs.GetInt("DailyChallenge/20200314"));
        // January's count stays although its days are pruned, since month counts are kept for the
        // whole current year; those of 2019 go.
        Assert.Equal(new[] { "20201" }, data.MonthDataDictionary.Keys);

        // In January last month lies in the year before, so December 2019 must survive while
        // November goes. Both are entered again because the first pruning removed that year.
        tm.NetTime = new DateTime(2020, 1, 10, 0, 0, 0, DateTimeKind.Utc);
        data.MonthDataDictionary["201912"] = 3;
        data.MonthDataDictionary["201911"] = 3;
        tm.ClearSaveDailyData();
        Assert.Equal(new[] { "201912", "20201" }, data.MonthDataDictionary.Keys.Order());
    }
}
