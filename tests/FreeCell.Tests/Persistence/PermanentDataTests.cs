/*
 * Checks the lasting settings record: its first values, the day and month maps that are stored as
 * text, and the check for a new day. PermanentData.Instance loads the record once, so a test that
 * wants to see what was stored relaunches the scope and asks for the instance again. Stored states
 * that the normal path would not produce are written through SaveDataHelper or Services.Prefs
 * before the instance is first read.
 */
using FreeCell.Persistence;
using FreeCell.Platform;

namespace FreeCell.Tests.Persistence;

/// <summary>
/// The tests share the static instance and the store, so they are kept in the one collection that
/// does not run in parallel with itself.
/// </summary>
[Collection("Process")]
public sealed class PermanentDataTests : IDisposable
{
    private readonly StoreScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Midnight, because day entries are keyed by the ticks of the date alone. The next day lies
    /// 864,000,000,000 ticks further on.
    /// </summary>
    private static readonly DateTime Aug21 = new(2019, 8, 21);
    private static readonly DateTime Aug22 = new(2019, 8, 22);

    [Fact]
    public void A_fresh_installation_starts_from_init_values_and_writes_nothing()
    {
        PermanentData data = PermanentData.Instance;

        Assert.Equal((true, 0, false, 0, 0), (data.Sound, data.Launch, data.RateUs, data.BackGroundIndex, data.CardFaceIndex));
        Assert.Equal((0, false, default(DateTime), 0), (data.Orientation, data.FirstPlayGame, data.OpenGameDateTime, data.DailyAdCount));
        // The group is drawn when there is none, so only its range can be tested.
        Assert.InRange(data.UserGroup, 1, 2);
        Assert.Empty(data.DailyDataDictionary);
        Assert.Empty(data.MonthDataDictionary);
        Assert.Same(data, PermanentData.Instance);
        // The drawn group lives only in memory until something saves the record.
        Assert.False(File.Exists(_scope.PrefsPath));
    }

    [Fact]
    public void Maps_travel_as_texts_and_come_back()
    {
        PermanentData data = PermanentData.Instance;
        data.Sound = false;
        data.Orientation = 2;
        data.DailyDataDictionary[637019424000000000] = 1;
        data.DailyDataDictionary[637020288000000000] = 2;
        // The month key is the year followed by the month without a leading zero: "20198" is
        // August 2019 and "201912" December.
        data.MonthDataDictionary["20198"] = 12;
        data.MonthDataDictionary["201912"] = 3;
        data.Save();

        // A piece is key, underscore, value, and bars separate the pieces. They are sorted first
        // because a dictionary promises no order.
        Assert.Equal(["637019424000000000_1", "637020288000000000_2"], data.DailyDataString!.Split('|').Order());
        Assert.Equal(["201912_3", "20198_12"], data.MonthDataString!.Split('|').Order());

        _scope.Relaunch();
        PermanentData back = PermanentData.Instance;
        Assert.NotSame(data, back);
        Assert.Equal((false, 2, data.UserGroup), (back.Sound, back.Orientation, back.UserGroup));
        Assert.Equal(data.DailyDataDictionary.OrderBy(p => p.Key), back.DailyDataDictionary.OrderBy(p => p.Key));
        Assert.Equal(data.MonthDataDictionary.OrderBy(p => p.Key), back.MonthDataDictionary.OrderBy(p => p.Key));
    }

    [Fact]
    public void One_entry_has_no_bar_and_an_empty_map_is_the_empty_text()
    {
        PermanentData data = PermanentData.Instance;
        data.MonthDataDictionary["20198"] = 1;
        data.Save();
        Assert.Equal("20198_1", data.MonthDataString);
        Assert.Equal("", data.DailyDataString);

        _scope.Relaunch();
        Assert.Empty(PermanentData.Instance.DailyDataDictionary);
        Assert.Equal(1, PermanentData.Instance.GetMonthData("20198"));
    }

    [Fact]
    public void Asking_for_an_unseen_day_or_month_leaves_a_zero_entry_that_is_saved()
    {
        PermanentData data = PermanentData.Instance;
        // The time of day is cut off, so half past five in the afternoon finds the entry of
        // midnight. Asking also adds the missing entry, so this read changes the record.
        Assert.Equal(0, data.GetDailyDay(Aug21.AddHours(17.5)));
        Assert.Equal(0, data.GetMonthData(new DateTime(2020, 1, 15)));
        Assert.Equal(0, data.GetMonthData(new DateTime(2020, 11, 30)));
        data.Save();

        _scope.Relaunch();
        PermanentData back = PermanentData.Instance;
        Assert.Equal([KeyValuePair.Create(Aug21.Ticks, 0)], back.DailyDataDictionary);
        Assert.Equal(["20201", "202011"], back.MonthDataDictionary.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(637019424000000000, Aug21.Ticks);
    }

    [Fact]
    public void A_stored_group_of_zero_is_drawn_anew_and_kept_from_the_next_save()
    {
        // Zero counts as no group. Launch is set as well, to show that only the group is replaced
        // and not the whole record.
        SaveDataHelper.SaveData(PermanentData.Key, new PermanentData { Launch = 5, UserGroup = 0 });

        PermanentData data = PermanentData.Instance;
        Assert.InRange(data.UserGroup, 1, 2);
        Assert.Equal(5, data.Launch);
        Assert.False(data.Sound); // a loaded record keeps what it says, even what a new one would differ in
        // Without this save the stored group would still be zero and the next start would draw
        // again.
        data.Save();

        _scope.Relaunch();
        Assert.Equal(data.UserGroup, PermanentData.Instance.UserGroup);
    }

    [Fact]
    public void Init_leaves_orientation_first_game_new_day_time_and_ad_counter()
    {
        var data = new PermanentData { Orientation = 1, FirstPlayGame = true, OpenGameDateTime = Aug22, DailyAdCount = 3, Launch = 9, Sound = false };
        data.DailyDataDictionary[1] = 1;
        data.Init();
        // Init is no full reset: these four keep their values, while the launch count, the sound
        // and the maps go back to their first state.
        Assert.Equal((1, true, Aug22, 3), (data.Orientation, data.FirstPlayGame, data.OpenGameDateTime, data.DailyAdCount));
        Assert.Equal((0, true), (data.Launch, data.Sound));
        Assert.Empty(data.DailyDataDictionary);
    }

    [Fact]
    public void A_map_piece_that_does_not_read_is_left_out_and_the_settings_stay()
    {
        // Two of the four day pieces are bad: "garbage" has no underscore and "x" is no number.
        // The last piece has the same day as the bad one before it and must still be read.
        SaveDataHelper.SaveData(PermanentData.Key, new PermanentData
        {
            Launch = 12,
            DailyDataString = "637019424000000000_1|garbage|637020288000000000_x|637020288000000000_2",
            MonthDataString = "20198_3",
            UserGroup = 2,
        });

        PermanentData data = PermanentData.Instance;

        Assert.Equal(12, data.Launch);
        // Checked before the getters below, since those would add a missing key themselves.
        Assert.Equal([637019424000000000, 637020288000000000], data.DailyDataDictionary.Keys.Order());
        Assert.Equal(2, data.GetDailyDay(637020288000000000));
        Assert.Equal(3, data.GetMonthData("20198"));
        // Two bad pieces still give one error entry.
        Assert.Single(_scope.ErrorsSinceStart());
    }

    [Fact]
    public void An_unreadable_record_gives_init_values_and_stays_stored()
    {
        Services.Prefs.SetString(PermanentData.Key, "not a record");
        PermanentData data = PermanentData.Instance;
        Assert.True(data.Sound);
        Assert.InRange(data.UserGroup, 1, 2);
        Assert.Single(_scope.ErrorsSinceStart());
        // Loading does not write, so the unreadable text stays in place until a save replaces it.
        Assert.Equal("not a record", Services.Prefs.GetString(PermanentData.Key));
    }

    public static TheoryData<string, DateTime, DateTime, bool> NewDays()
    {
        // Late in the evening on purpose: 23 hours and 59 minutes later the calendar date has
        // changed, yet no new day is due, because the rule is 24 full hours. A clock set back
        // gives a negative span and also no new day.
        var last = new DateTime(2026, 12, 22, 21, 30, 0, DateTimeKind.Local);
        return new TheoryData<string, DateTime, DateTime, bool>
        {
            { "fresh installation", default, last, true },
            { "23 h 59 later", last, last.AddHours(23).AddMinutes(59), false },
            { "one tick short of a day", last, last.AddDays(1).AddTicks(-1), false },
            { "24 h later", last, last.AddHours(24), true },
            { "three days later", last, last.AddDays(3), true },
            { "the clock set back", last, last.AddDays(-2), false },
        };
    }

    [Theory]
    [MemberData(nameof(NewDays))]
    public void New_day_check(string why, DateTime lastNewDay, DateTime now, bool newDay)
    {
        _ = why;
        // The group is given because a stored zero would be drawn anew on load.
        SaveDataHelper.SaveData(PermanentData.Key, new PermanentData { OpenGameDateTime = lastNewDay, DailyAdCount = 6, Sound = true, UserGroup = 1 });
        PermanentData data = PermanentData.Instance;

        Assert.Equal(newDay, data.CheckNewDay(now));

        // A new day takes the time passed in as its new starting point; otherwise the old one
        // stays, even when now lies before it.
        Assert.Equal(newDay ? now : lastNewDay, data.OpenGameDateTime);
        Assert.Equal(newDay ? 0 : 6, data.DailyAdCount);
        // The check saves at once when it finds a new day, and only then.
        _scope.Relaunch();
        PermanentData stored = PermanentData.Instance;
        Assert.Equal(data.OpenGameDateTime, stored.OpenGameDateTime);
        Assert.Equal(data.DailyAdCount, stored.DailyAdCount);
    }

    [Fact]
    public void Two_starts_within_a_day_reset_once_and_a_start_a_day_later_resets_again()
    {
        var first = new DateTime(2026, 12, 22, 8, 0, 0, DateTimeKind.Local);
        Assert.True(PermanentData.Instance.CheckNewDay(first));
        PermanentData.Instance.DailyAdCount = 2;
        PermanentData.Instance.Save();

        _scope.Relaunch();
        // Four in the morning of the next date, but only 20 hours on, so the counter of 2 stays.
        Assert.False(PermanentData.Instance.CheckNewDay(first.AddHours(20)));
        Assert.Equal(2, PermanentData.Instance.DailyAdCount);

        _scope.Relaunch();
        // Only four hours after the previous start, but 24 after the last new day: the span runs
        // from the stored new-day time and not from the last launch.
        Assert.True(PermanentData.Instance.CheckNewDay(first.AddHours(24)));
        Assert.Equal((first.AddHours(24), 0), (PermanentData.Instance.OpenGameDateTime, PermanentData.Instance.DailyAdCount));
    }
}
