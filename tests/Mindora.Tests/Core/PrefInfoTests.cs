/*
 * Pins down how player progress is stored and read back: defaults, key spelling, value formats,
 * limits, events and dates. PrefInfo is static, so each test works on a TempProfile, whose Store
 * shows the raw values behind the getters and whose Lines and Warnings show what was logged. Many
 * tests therefore check both sides, the answer and the stored text. Tests that touch the culture
 * or subscribe to static events undo this in a finally block, because the change would outlast
 * them.
 */
using System.Globalization;
using Mindora.Core;
using Mindora.Engine;
using Mindora.Engine.Storage;
using Xunit;

namespace Mindora.Tests.Core;

[Collection(ProfileCollection.Name)]
public sealed class PrefInfoTests : IDisposable
{
    /// <summary>
    /// The test class is constructed anew for each test case, so every case begins with its own
    /// profile.
    /// </summary>
    private readonly TempProfile _p = new();

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// The reads are wrapped in functions because the table is built before a test has its profile;
    /// they run in the test body. Results are compared boxed, so the type matters as well: 85.0f is
    /// not equal to 85.
    /// </summary>
    public static TheoryData<string, Func<object>, object> FreshProfile => new()
    {
        { "coins", () => PrefInfo.GetCoin(), 0 },
        { "gems", () => PrefInfo.GetGem(), 0 },
        { "hearts", () => PrefInfo.GetHeart(), 5 },
        { "heart cap", () => PrefInfo.TotalExtraLife(), 5 },
        { "unlimited", () => PrefInfo.IsUnlimited(), false },
        { "IQ", () => PrefInfo.GetIQ(), 85.0f },
        { "hints", () => PrefInfo.TotalHint(), 1 },
        { "unlocked BrainQuiz", () => PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz), 1 },
        { "unlocked SnakeMode", () => PrefInfo.GetTotalUnlockedLevel(GameMode.SnakeMode), 1 },
        { "unlocked Escape", () => PrefInfo.GetTotalUnlockedLevel(GameMode.Escape), 1 },
        { "unlocked DotConnect", () => PrefInfo.GetTotalUnlockedLevel(GameMode.DotConnect), 1 },
        { "stats level 1", () => PrefInfo.GetLevelStats(1, GameMode.BrainQuiz), "01" },
        { "stats level 1 escape", () => PrefInfo.GetLevelStats(1, GameMode.Escape), "01" },
        { "stats level 2", () => PrefInfo.GetLevelStats(2, GameMode.BrainQuiz), "00" },
        { "star level 1", () => PrefInfo.GetLevelStar(1, GameMode.BrainQuiz), 0 },
        { "skin 0 of type 0", () => PrefInfo.IsUnlocked(0, 0), true },
        { "skin 0 of type 1", () => PrefInfo.IsUnlocked(0, 1), false },
        { "skin 1 of type 0", () => PrefInfo.IsUnlocked(1, 0), false },
        { "selected skin", () => PrefInfo.GetCurrentSkin(2), 0 },
        { "daily index", () => PrefInfo.CurrentDailyIndex(), 0 },
        { "days claimed", () => PrefInfo.GetDayClaim(), 0 },
        { "full week", () => PrefInfo.Complete7Day(), false },
        { "last login", () => PrefInfo.TimeLastDayLogin(), "" },
        { "total stars", () => PrefInfo.GetTotalStar(GameMode.SnakeMode), 0 },
        { "spin", () => PrefInfo.GetSpin(), 0 },
        { "equipment 0", () => PrefInfo.GetItemStatus(0), true },
        { "equipment 3", () => PrefInfo.GetItemStatus(3), false },
        { "name", () => PrefInfo.GetName(), "You" },
        { "sensitivity", () => PrefInfo.GetSensitivity(), 0.5f },
        { "play time", () => PrefInfo.GetPlayTime("arena"), 0 },
    };

    [Theory]
    [MemberData(nameof(FreshProfile))]
    public void A_fresh_profile_reads_the_defaults_and_stores_nothing(string what, Func<object> read, object expected)
    {
        Assert.Equal(expected, read());
        // Checked after the read, since the point is that asking for a default must not write it
        // to the store.
        Assert.True(_p.Store.Keys().Count == 0, what + " created a key");
    }

    [Fact]
    public void The_last_heart_loss_of_a_fresh_profile_is_now()
    {
        var now = new DateTime(2025, 6, 1, 8, 30, 15, 250);
        WallClock.Freeze(now);
        Assert.Equal(now, PrefInfo.GetLastDieTime());
        // Nothing is stored by the read, so a later call would answer with the time at that later
        // moment.
        Assert.False(_p.Store.HasKey("LastDieTime"));
    }

    /// <summary>
    /// The expected keys are written out in full and not composed, because existing profiles hold
    /// these exact names: a changed spelling would make saved progress read as absent. Separators
    /// differ between keys, as in "Lock_1_4" and "Skin2".
    /// </summary>
    public static TheoryData<string, Func<string>, string> Keys => new()
    {
        { "unlocked", () => PrefKeys.TotalUnlockedLevel(GameMode.DotConnect), "TotalUnlockedLevel_DotConnect" },
        { "stats", () => PrefKeys.Stats(7, GameMode.BrainQuiz), "Stats_7_BrainQuiz" },
        { "stats snake", () => PrefKeys.Stats(120, GameMode.SnakeMode), "Stats_120_SnakeMode" },
        { "skin", () => PrefKeys.Skin(2), "Skin2" },
        { "lock", () => PrefKeys.Lock(1, 4), "Lock_1_4" },
        { "stars", () => PrefKeys.TotalStar(GameMode.Escape), "TotalStar_Escape" },
        { "equipment", () => PrefKeys.Equipment(9), "Equipment_9" },
        { "play time", () => PrefKeys.PlayTime("arena"), "PlayTimearena" },
        { "paid hint", () => PrefKeys.HintUnlocked(GameMode.BrainQuiz, 12), "HintBrainQuiz12" },
        { "skin ads", () => PrefKeys.SkinAds(3), "SkinAds3" },
        { "pack", () => PrefKeys.CompletePack(2), "CompletePack2" },
        { "daily index", () => PrefInfo.CurrentDailyIndexStr, "CurrentDailyIndex" },
        { "days claimed", () => PrefInfo.DayClaimed, "DayClaimed" },
        { "full week", () => PrefInfo.Complete7DayStr, "Complete7Day" },
        { "last login", () => PrefInfo.LastDayLoginStr, "LastDayLogin" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Composed_keys_are_spelled_as_stored(string what, Func<string> key, string expected) =>
        Assert.True(expected == key(), $"{what}: {key()}");

    [Fact]
    public void Composed_keys_ignore_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // a culture with its own digits and a minus sign of its own
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA") { NumberFormat = { NegativeSign = "\u061C-", NativeDigits = ["٠", "١", "٢", "٣", "٤", "٥", "٦", "٧", "٨", "٩"] } };
            // Level -1 is used for its sign: formatting with the current culture would put that
            // culture's own minus into the key, and the stored value would no longer be found.
            Assert.Equal("Stats_-1_BrainQuiz", PrefKeys.Stats(-1, GameMode.BrainQuiz));
            PrefInfo.SetLevelStats(12, GameMode.BrainQuiz, 3, true);
            Assert.Equal("31", _p.Store.GetString("Stats_12_BrainQuiz"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(3, true, "31")]
    [InlineData(0, true, "01")]
    [InlineData(0, false, "00")]
    [InlineData(5, false, "50")]
    public void Level_stats_are_the_star_count_then_the_unlocked_flag(int stars, bool unlocked, string expected)
    {
        // The text is the star digit followed by 1 for unlocked or 0 for locked, so 3 stars and
        // unlocked is "31", while 0 stars and locked is "00".
        PrefInfo.SetLevelStats(7, GameMode.BrainQuiz, stars, unlocked);
        Assert.Equal(expected, _p.Store.GetString("Stats_7_BrainQuiz"));
        Assert.Equal(expected, PrefInfo.GetLevelStats(7, GameMode.BrainQuiz));
        Assert.Equal(stars, PrefInfo.GetLevelStar(7, GameMode.BrainQuiz));
        // The same level number in another mode has its own key and must stay untouched.
        Assert.Equal("00", PrefInfo.GetLevelStats(7, GameMode.SnakeMode));
    }

    [Theory]
    // stats before (level 7, level 8) -> after, and the star digit the level had
    [InlineData(null, null, "31", "01", 0)]
    [InlineData("01", "00", "31", "01", 0)]
    [InlineData("31", "01", "31", "01", 3)]
    [InlineData("51", "30", "51", "31", 5)]
    [InlineData("91", "71", "91", "71", 9)]
    public void A_won_level_keeps_a_higher_star_digit_and_opens_the_next_with_its_stars(
        string? level, string? next, string levelAfter, string nextAfter, int starsBefore)
    {
        // Null leaves the key absent, so the defaults apply and both levels start as "00".
        if (level is not null) _p.Store.SetString("Stats_7_BrainQuiz", level);
        if (next is not null) _p.Store.SetString("Stats_8_BrainQuiz", next);

        // The answer is the star digit from before the win. With "51" and "30" it is 5: the level
        // keeps "51" because a win is worth 3, and the next level keeps its 3 stars but gets its
        // flag set, giving "31".
        Assert.Equal(starsBefore, PrefInfo.MarkLevelWon(7, GameMode.BrainQuiz));

        Assert.Equal(levelAfter, PrefInfo.GetLevelStats(7, GameMode.BrainQuiz));
        Assert.Equal(nextAfter, PrefInfo.GetLevelStats(8, GameMode.BrainQuiz));
    }

    [Fact]
    public void First_win_of_level_1_on_a_fresh_profile()
    {
        PrefInfo.MarkLevelWon(1, GameMode.BrainQuiz);
        Assert.Equal("31", PrefInfo.GetLevelStats(1, GameMode.BrainQuiz));
        // Winning level 1 opens level 2 with no stars. Level 1 of the other mode still reads its
        // default, which is also "01".
        Assert.Equal("01", PrefInfo.GetLevelStats(2, GameMode.BrainQuiz));
        Assert.Equal("01", PrefInfo.GetLevelStats(1, GameMode.SnakeMode));
    }

    [Theory]
    [InlineData("")]
    [InlineData("x1")]
    [InlineData("-1")]
    public void Unreadable_level_stats_count_as_never_won_and_are_logged(string stored)
    {
        // The star count is the first character, so empty text, a letter and a minus sign all fail
        // to give a digit; the answer falls back to 0 and the warning names the mode and level.
        _p.Store.SetString("Stats_4_Escape", stored);
        Assert.Equal(0, PrefInfo.GetLevelStar(4, GameMode.Escape));
        Assert.Contains(_p.Warnings, w => w.Contains("Escape level 4"));
    }

    [Theory]
    [InlineData(false, -2, 0)]
    [InlineData(false, 3, 3)]
    [InlineData(false, 9, 9)]
    [InlineData(true, 0, 5)]
    [InlineData(true, -7, 5)]
    public void Hearts_are_raised_to_zero_and_full_while_unlimited(bool unlimited, int stored, int expected)
    {
        PrefInfo.SetUnlimited(unlimited);
        PrefInfo.SetHeart(stored);
        Assert.Equal(expected, PrefInfo.GetHeart());
        // The limits are applied when reading, not when storing: -2 stays in the profile and reads
        // as 0. A count above the cap, such as 9, is passed on as it is unless hearts are
        // unlimited, and then the cap of 5 is the answer.
        Assert.Equal(stored, _p.Store.GetInt("Heart"));
    }

    [Fact]
    public void Only_an_unlimited_flag_of_exactly_one_counts()
    {
        // 2 is not zero, so this fails if the flag is ever read as "anything but zero".
        _p.Store.SetInt("UnlimitedHeart", 2);
        Assert.False(PrefInfo.IsUnlimited());
    }

    [Fact]
    public void The_heart_default_follows_the_heart_cap()
    {
        // No heart count is stored here, so GetHeart falls back to the cap, now 8, and not to a
        // fixed 5.
        PrefInfo.SetTotalExtraLife(8);
        Assert.Equal(8, PrefInfo.GetHeart());
    }

    [Fact]
    public void Read_modify_writes_start_from_the_defaults()
    {
        // Coins start at 0, so 30 - 5 leaves 25; hints start at 1, so adding one stores 2; the
        // play time adds up over two calls to 8.
        PrefInfo.AddCoin(30);
        PrefInfo.AddCoin(-5);
        PrefInfo.AddGem(2);
        PrefInfo.SetHint(+1);
        PrefInfo.IncreasePlayTime(4, "arena");
        PrefInfo.IncreasePlayTime(4, "arena");
        Assert.Equal(25, _p.Store.GetInt("Coin"));
        Assert.Equal(2, _p.Store.GetInt("Gem"));
        Assert.Equal(2, _p.Store.GetInt("Hint"));
        Assert.Equal(8, _p.Store.GetInt("PlayTimearena"));
    }

    [Fact]
    public void SetHint_stores_before_it_tells_every_counter_even_when_one_fails()
    {
        var seen = new List<string>();
        // Reads the store from inside the handler, so the recorded text shows whether the new
        // value was already saved when the event was raised.
        Action<int> hud = n => seen.Add($"hud {n} stored {_p.Store.GetInt("Hint")}");
        Action<int> broken = _ => throw new InvalidOperationException("label gone");
        Action<int> home = n => seen.Add($"home {n}");
        PrefInfo.HintChanged += hud;
        // Subscribed between the other two, so "home" hears the change only if the exception is
        // caught for each handler separately.
        PrefInfo.HintChanged += broken;
        PrefInfo.HintChanged += home;
        try
        {
            PrefInfo.SetHint(+1);
            // Takes the count from 2 to -1: hints, unlike hearts, are not raised to zero.
            PrefInfo.SetHint(-3);
        }
        finally
        {
            // The event is static, so handlers left behind would be called by later tests and hold
            // on to this profile.
            PrefInfo.HintChanged -= hud;
            PrefInfo.HintChanged -= broken;
            PrefInfo.HintChanged -= home;
        }
        Assert.Equal(["hud 2 stored 2", "home 2", "hud -1 stored -1", "home -1"], seen);
        Assert.Contains(_p.Warnings, w => w.Contains("label gone"));
    }

    [Fact]
    public void Seven_daily_claims_wrap_the_index_and_complete_the_week()
    {
        // Remembers how much was logged already, so that the last check looks at new lines only.
        var lines = _p.Lines.Count;
        for (var i = 1; i <= 6; i++)
        {
            PrefInfo.SetCurrentDailyGiftIndex();
            Assert.Equal(i, PrefInfo.CurrentDailyIndex());
            Assert.False(PrefInfo.Complete7Day());
        }
        // The seventh claim brings the index from 6 back to 0 and sets the full-week flag, while
        // the number of days claimed goes on to 7.
        PrefInfo.SetCurrentDailyGiftIndex();
        Assert.Equal(0, PrefInfo.CurrentDailyIndex());
        Assert.True(PrefInfo.Complete7Day());
        Assert.Equal(1, _p.Store.GetInt("Complete7Day"));
        Assert.Equal(7, PrefInfo.GetDayClaim());

        PrefInfo.SetCurrentDailyGiftIndex();
        Assert.Equal(1, PrefInfo.CurrentDailyIndex());
        Assert.Equal(8, PrefInfo.GetDayClaim());
        // Six more claims finish a second week: the index is 0 again and the total is 14, yet the
        // completion message may occur just once over both weeks.
        for (var i = 0; i < 6; i++) PrefInfo.SetCurrentDailyGiftIndex();
        Assert.Equal(0, PrefInfo.CurrentDailyIndex());
        Assert.Equal(14, PrefInfo.GetDayClaim());
        Assert.Single(_p.Lines.Skip(lines), l => l.Message == "Complete 7 day");
    }

    [Theory]
    [InlineData(4, true, 1, 1, "CHARACTER_UNLOCK_5")]
    [InlineData(0, false, 2, 0, "CHARACTER_UNLOCK_1")]
    public void Marking_a_skin_stores_the_flag_and_logs_the_event(int id, bool active, int type, int stored, string evt)
    {
        var events = new List<string>();
        Action<string> sink = events.Add;
        PrefInfo.AnalyticsEvent += sink;
        // Subscribes for this one call, as the event is static. Its number is the skin id plus
        // one, so id 4 reports CHARACTER_UNLOCK_5, and it is raised even when the skin is being
        // locked.
        try { PrefInfo.SetUnlocked(id, active, type); }
        finally { PrefInfo.AnalyticsEvent -= sink; }
        // The fallback of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(stored, _p.Store.GetInt($"Lock_{type}_{id}", -1));
        Assert.Equal(active, PrefInfo.IsUnlocked(id, type));
        Assert.Equal([evt], events);
    }

    [Fact]
    public void The_profile_is_read_at_every_call_so_a_clear_resets_everything()
    {
        PrefInfo.SetCoin(500);
        PrefInfo.SetIQ(120.25f);
        PrefInfo.SetHint(10);
        PrefInfo.SetLevelStats(1, GameMode.BrainQuiz, 3, true);
        // A second store on the same file plays the part of another writer; it is disposed before
        // the read so that its change is on disk. A value of 500 remembered by PrefInfo would give
        // it away.
        using (var other = PreferenceStore.Open(_p.ProfilePath)) other.SetInt("Coin", 7);
        Assert.Equal(7, PrefInfo.GetCoin());
        Assert.Equal(120.25f, PrefInfo.GetIQ());

        Prefs.DeleteAll();

        Assert.Equal(0, PrefInfo.GetCoin());
        Assert.Equal(85.0f, PrefInfo.GetIQ());
        Assert.Equal(1, PrefInfo.TotalHint());
        Assert.Equal("01", PrefInfo.GetLevelStats(1, GameMode.BrainQuiz));
    }

    public static TheoryData<string, string> CulturePairs()
    {
        // Several of these use another calendar by default, such as the Buddhist one in th-TH, so
        // a date written with the culture's settings would carry a different year.
        var cultures = new[] { "en-US", "de-DE", "ar-SA", "th-TH", "fa-IR", "ja-JP" };
        var data = new TheoryData<string, string>();
        // Keeps pairs that have en-US on either side or the same culture twice: 11 and 5, so 16 of
        // the 36 combinations.
        foreach (var w in cultures)
            foreach (var r in cultures)
                if (w == "en-US" || r == "en-US" || w == r) data.Add(w, r);
        return data;
    }

    [Theory]
    [MemberData(nameof(CulturePairs))]
    public void Date_times_read_back_the_same_whatever_the_culture_of_writer_and_reader(string writer, string reader)
    {
        var saved = CultureInfo.CurrentCulture;
        // Picks a leap day just before midnight, an exact midnight, and a time with ticks below
        // the millisecond, each of which a careless format could lose.
        var times = new[]
        {
            new DateTime(2024, 2, 29, 23, 59, 59),
            new DateTime(2025, 1, 3, 0, 0, 0),
            new DateTime(2031, 12, 13, 7, 5, 9, 123).AddTicks(4567),
        };
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(writer);
            PrefInfo.SetLastDieTime(times[0]);
            PrefInfo.SaveTimeLastLogin(times[1]);
            PrefInfo.SetDateTime(PrefKeys.LastSpin, times[2]);

            CultureInfo.CurrentCulture = new CultureInfo(reader);
            Assert.Equal(times[0], PrefInfo.GetLastDieTime());
            // The fallback is far from the expected time, so a failed parse cannot pass as a
            // match.
            Assert.Equal(times[1], PrefInfo.ParseDateTime(PrefInfo.TimeLastDayLogin(), DateTime.MaxValue));
            Assert.Equal(times[2], PrefInfo.GetDateTime(PrefKeys.LastSpin, DateTime.MinValue));
            // Whole seconds are stored without a fraction. The third time, 123 ms plus 4567 ticks,
            // needs all seven decimals, .1234567.
            Assert.Equal("2024-02-29 23:59:59", _p.Store.GetString("LastDieTime"));
            Assert.Equal("2031-12-13 07:05:09.1234567", _p.Store.GetString("LastSpin"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("29/02/2024 23:59")]
    [InlineData("2024-13-01 00:00:00")]
    public void An_unreadable_last_heart_loss_counts_from_now_and_is_logged(string stored)
    {
        var now = new DateTime(2025, 6, 1, 8, 30, 15);
        WallClock.Freeze(now);
        _p.Store.SetString("LastDieTime", stored);

        // Read twice on purpose: both calls must answer the frozen time, but the warning may be
        // logged once only.
        Assert.Equal(now, PrefInfo.GetLastDieTime());
        Assert.Equal(now, PrefInfo.GetLastDieTime());

        Assert.Single(_p.Warnings, w => w.Contains("LastDieTime") && w.Contains($"\"{stored}\""));
        // The unreadable text stays in the profile; reading does not repair or remove it.
        Assert.Equal(stored, _p.Store.GetString("LastDieTime"));
    }

    [Fact]
    public void An_absent_date_answers_the_fallback_quietly()
    {
        // A missing date is an ordinary state and gives the caller's fallback without a warning,
        // unlike text that is present but cannot be parsed.
        Assert.Equal(DateTime.MinValue, PrefInfo.GetDateTime(PrefKeys.LastSpin, PrefKeys.Default.LastSpin));
        Assert.Equal(new DateTime(1990, 1, 1), PrefInfo.GetDateTime(PrefKeys.TimeToShowAds, PrefKeys.Default.TimeToShowAds));
        Assert.Empty(_p.Warnings);
    }

    [Fact]
    public void Every_value_survives_a_restart()
    {
        PrefInfo.SetCoin(42);
        PrefInfo.SetIQ(101.5f);
        PrefInfo.SetName("Linh");
        PrefInfo.SetSensitivity(0.75f);
        PrefInfo.SetItemStatus(3, true);
        PrefInfo.SetCurrentSkin(4, 1);
        PrefInfo.SetTotalStar(12, GameMode.Escape);
        PrefInfo.SetSpin(2);
        PrefInfo.SetTotalUnlockedLevel(9, GameMode.SnakeMode);

        // Everything asserted below was set before this call, so it has to come back through the
        // profile on disk.
        _p.Reopen();

        Assert.Equal(42, PrefInfo.GetCoin());
        Assert.Equal(101.5f, PrefInfo.GetIQ());
        Assert.Equal("Linh", PrefInfo.GetName());
        Assert.Equal(0.75f, PrefInfo.GetSensitivity());
        Assert.True(PrefInfo.GetItemStatus(3));
        // The setter takes the skin and then its type, so skin 4 is read back under type 1.
        Assert.Equal(4, PrefInfo.GetCurrentSkin(1));
        Assert.Equal(12, PrefInfo.GetTotalStar(GameMode.Escape));
        Assert.Equal(2, PrefInfo.GetSpin());
        Assert.Equal(9, PrefInfo.GetTotalUnlockedLevel(GameMode.SnakeMode));
        // This mode was never set, so it still gives its default of 1 next to the 9 saved for the
        // other.
        Assert.Equal(1, PrefInfo.GetTotalUnlockedLevel(GameMode.BrainQuiz));
    }
}
