using System.Collections;
using System.Globalization;
using FreeCell.Persistence;
using FreeCell.Platform;
using FreeCell.Ui;

namespace FreeCell.Daily;

/// <summary>
/// The current moment from the network: asks the time endpoints once per process for their "Date" header,
/// then serves the server's time plus the real time elapsed. Until a server answered, the device clock.
/// </summary>
public sealed class TimeManager : Component
{
    private static readonly SessionValue<TimeManager> Made = new();

    /// <summary>The network time service of this run, while it exists.</summary>
    public static TimeManager? Instance
    {
        get => Made.Peek;
        private set => Made.Value = value;
    }

    public DateTime NetTime;
    public float syncGameTime;
    public DateTime checkTime;
    public double checkDeltaTime;
    public int getServerTimeTryCount;
    public bool canTry;
    public float delayTime;
    public bool clearData;

    public bool SyncSuccess { get; private set; }

    /// <summary>A fetch series is under way: a request in flight or a retry due. Only one runs at a time.</summary>
    public bool Fetching { get; private set; }

    /// <summary>The last series given up had a server's date refused as not believable.</summary>
    public bool DateRefused { get; private set; }

    /// <summary>Raised when a fetch series ends: true once synchronised, false when it gave up.</summary>
    public event Action<bool>? FetchEnded;

    /// <summary>Seconds one attempt may take, whatever the host does with its time-out.</summary>
    public const float AttemptTimeout = 7f;

    /// <summary>
    /// The range of dates taken from a server. Before 2000 no build of the game existed; from 9000 on the
    /// calendar's months and the clock running on from the answer would near the end of the date range.
    /// </summary>
    public static readonly DateTime FirstBelievableDate = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime EndOfBelievableDates = new(9000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private bool _refusedThisSeries;


    /// <summary>
    /// Adds the time since the answer came: with CheckTime at 10 s, the answer 3 s later and a call
    /// at 25 s, that is 25 - 10 - 3 = 12 s. The result is UTC, whereas the fallback is local time.
    /// </summary>
    public DateTime Now => !SyncSuccess
        ? DeviceClock.NowLocal
        : DateTime.SpecifyKind(NetTime.AddSeconds(Time.realtimeSinceStartup - syncGameTime - checkDeltaTime), DateTimeKind.Utc);

    protected internal override void Awake()
    {
        Instance = this;
        // a dismissed alert about the date asks the service of the run to look again
        AlertPanel.AskForTime = () =>
        {
            if (Instance is { } time) time.CheckTime();
            else Log.Warning("no network time service to check the time");
        };
    }

    protected internal override void Start() => CheckTime();

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts a fetch unless one already succeeded or one is under way.</summary>
    public void CheckTime()
    {
        if (SyncSuccess || Fetching) return;
        Fetching = true;
        _refusedThisSeries = false;
        getServerTimeTryCount = 0;
        syncGameTime = Time.realtimeSinceStartup;
        checkTime = DeviceClock.NowLocal;
        StartRoutine(Fetch());
    }

    private IEnumerator Fetch()
    {
        if (getServerTimeTryCount > 0) yield return new Wait(0.3f);
        var urls = TimeUrls.List;
        // The failure count walks the list and wraps around: with three endpoints, the fourth try
        // asks the first one again.
        yield return Attempt(urls[getServerTimeTryCount % urls.Length]);
    }

    private IEnumerator Attempt(string endpoint)
    {
        var url = endpoint + "?t=" + Rng.Range(0, 10000).ToString(CultureInfo.InvariantCulture);
        var request = Http.Get(url, AttemptTimeout);
        // a host that never finishes the request must not hold the series for good
        yield return new RequestOrDeadline(request, Time.realtimeSinceStartup + AttemptTimeout + 1f);
        if (request.IsDone && !request.IsNetworkError && !request.IsHttpError && TryParseHttpDate(request.GetResponseHeader("Date"), out var time))
        {
            if (IsBelievable(time))
            {
                CallBack(true, time);
                yield break;
            }
            Log.Warning("time server gave a date that cannot be right: " + request.GetResponseHeader("Date"));
            _refusedThisSeries = true;
        }
        CallBack(false, DeviceClock.NowUtc);
    }

    /// <summary>A date the game's calendar can be run on (see <see cref="FirstBelievableDate"/>).</summary>
    public static bool IsBelievable(DateTime utc) => utc >= FirstBelievableDate && utc < EndOfBelievableDates;

    private sealed class RequestOrDeadline(HttpRequest request, float deadline) : IWaitable
    {
        public bool KeepWaiting => !request.IsDone && Time.realtimeSinceStartup < deadline;
    }

    /// <summary>Reads an HTTP date ("Wed, 21 Aug 2019 07:28:00 GMT") as UTC.</summary>
    public static bool TryParseHttpDate(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!DateTime.TryParseExact(text.Trim(), "r", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed)) return false;
        utc = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
        return true;
    }

    public void CallBack(bool success, DateTime time)
    {
        // once synchronised, the process stays synchronised: nothing that comes later undoes it
        if (SyncSuccess) return;
        if (success)
        {
            SyncSuccess = true;
            checkDeltaTime = (DeviceClock.NowLocal - checkTime).TotalSeconds;
            NetTime = time;
            Log.Info("network time taken");
            EndSeries(true);
            return;
        }
        getServerTimeTryCount++;
        if (getServerTimeTryCount <= 6) canTry = true;
        else
        {
            DateRefused = _refusedThisSeries;
            Log.Info(DateRefused ? "network time: a server's date was refused" : "network time: no server answered");
            EndSeries(false);
        }
    }

    private void EndSeries(bool synchronised)
    {
        Fetching = false;
        canTry = false;
        var ended = FetchEnded;
        if (ended == null) return;
        try { ended(synchronised); }
        catch (Exception e) { Log.Error("network time: " + e); }
    }

    protected internal override void Update(float dt)
    {
        if (SyncSuccess && !clearData)
        {
            delayTime += dt;
            if (delayTime >= 2f)
            {
                clearData = true;
                ClearSaveDailyData();
            }
            else Engine.Current?.WakeIn(2f - delayTime);
        }
        if (!SyncSuccess && canTry)
        {
            // Cleared before the start, so that one failure leads to one Fetch and not to one per
            // frame.
            canTry = false;
            StartRoutine(Fetch());
        }
    }

    /// <summary>Drops the daily progress of months before last month, and their deal numbers; last month's stay playable as they were.</summary>
    public void ClearSaveDailyData()
    {
        var data = PermanentData.Instance;
        var firstOfMonth = new DateTime(NetTime.Year, NetTime.Month, 1);
        var cutoff = firstOfMonth.AddMonths(-1);
        var old = data.DailyDataDictionary.Keys.Where(k => k < cutoff.Ticks).ToList();
        foreach (var k in old) data.DailyDataDictionary.Remove(k);
        if (old.Count > 0)
        {
            // last month's days can still be replayed, so their deal numbers stay: only the days pruned here
            // and the month before last lose theirs
            var doomed = new HashSet<DateTime>(old.Where(k => k >= 0).Select(k => new DateTime(k).Date));
            for (var d = cutoff.AddMonths(-1); d < cutoff; d = d.AddDays(1)) doomed.Add(d);
            foreach (var day in doomed)
            {
                var key = DailyProgress.DealKey(day);
                if (Services.Prefs.HasKey(key)) Services.Prefs.DeleteKey(key);
            }
        }
        var year = NetTime.Year.ToString(CultureInfo.InvariantCulture);
        foreach (var k in data.MonthDataDictionary.Keys.ToList())
        {
            bool keep = k.StartsWith(year, StringComparison.Ordinal) || (NetTime.Month == 1 && k.EndsWith("12", StringComparison.Ordinal));
            if (!keep) data.MonthDataDictionary.Remove(k);
        }
    }
}
