using FreeCell.Daily;
using FreeCell.Platform;
using FreeCell.Tests.Platform;

namespace FreeCell.Tests.Daily;

/// <summary>One fetch series at a time, and once synchronised the process stays so.</summary>
[Collection("Process")]
public class FetchSeriesTests
{
    private static readonly Dictionary<string, string> DateHeader = new() { ["Date"] = "Wed, 21 Aug 2019 10:00:00 GMT" };

    private static HeadlessHost Start()
    {
        var host = HeadlessHost.Start(ToolkitHost.TempDir());
        host.HttpHook = _ => HttpAnswer.Pending;
        host.Step();
        Assert.Single(host.HeldHttp);
        return host;
    }

    // The alert's button started a second series beside the pending one; its late failure set SyncSuccess false again.
    [Fact]
    public void A_check_while_a_request_is_pending_starts_no_second_series_and_nothing_unsynchronises()
    {
        var host = Start();
        var tm = TimeManager.Instance!;
        Assert.True(tm.Fetching);
        tm.CheckTime();
        tm.CheckTime();
        host.Run(1f);
        Assert.Single(host.HeldHttp);

        host.HeldHttp[0].Complete(200, "", DateHeader);
        host.Step();
        Assert.True(tm.SyncSuccess);
        Assert.False(tm.Fetching);
        // whatever arrives later, the process stays synchronised
        tm.CallBack(false, DateTime.UtcNow);
        tm.CheckTime();
        host.Run(5f);
        Assert.True(tm.SyncSuccess);
        Assert.Single(host.HttpRequests);
        Assert.Equal(new DateTime(2019, 8, 21), tm.Now.Date);
    }

    [Fact]
    public void A_series_given_up_ends_and_the_next_check_starts_seven_attempts_more()
    {
        var host = Start();
        var tm = TimeManager.Instance!;
        var ended = new List<bool>();
        tm.FetchEnded += ended.Add;
        for (int i = 0; i < 7; i++)
        {
            Assert.True(host.RunUntil(() => host.HeldHttp.Count == i + 1, 120), "attempt " + (i + 1));
            host.HeldHttp[i].Complete(0, "", null, "no network");
        }
        host.Run(1f);
        Assert.Equal(7, host.HttpRequests.Count);
        Assert.False(tm.Fetching);
        Assert.Equal(new[] { false }, ended);
        tm.CheckTime();
        Assert.True(tm.Fetching);
        host.Step();
        Assert.Equal(8, host.HttpRequests.Count);
    }

    // A request the host never finishes counts as failed after the time-out, so the series goes on.
    [Fact]
    public void A_request_never_answered_fails_after_the_time_out_and_the_next_endpoint_is_asked()
    {
        var host = Start();
        host.Run(TimeManager.AttemptTimeout + 0.5f);
        Assert.Single(host.HeldHttp);
        host.Run(1f);
        Assert.Equal(2, host.HeldHttp.Count);
        Assert.StartsWith(BuildSettings.HttpGetTimeUrl[1], host.HeldHttp[1].Url);
        host.HeldHttp[0].Complete(200, "", DateHeader); // too late: nothing comes of it
        host.Step();
        Assert.False(TimeManager.Instance!.SyncSuccess);
        host.HeldHttp[1].Complete(200, "", new Dictionary<string, string> { ["Date"] = "Thu, 22 Aug 2019 10:00:00 GMT" });
        host.Step();
        Assert.Equal(22, TimeManager.Instance.NetTime.Day);
    }
}
