/*
 * Covers the seven-day sign-in and the lucky wheel, both driven by dates or periods on the game
 * clock. Tests choose the start time of a scene, run frames across a boundary or reopen the game
 * later, then check the day number, slot status or wheel state. Several tests set counters such as
 * DailySignUnLockDays straight after Init to reach a situation without playing up to it. Wheel
 * draws take their randomness from the player's RandomSource, which is seeded where the outcome
 * matters.
 */
using Engine.Diagnostics;
using Engine.Platform;
using Game.Data;
using Game.Data.PlayerState;
using Game.Gameplay;

namespace Game.Tests.PlayerState;

public sealed class SignInAndWheelTests : IDisposable
{
    private readonly FakePlatform m_Platform = new();
    /// <summary>
    /// Slot 1 stands apart with 50 and a second reward, so doubling is checked on more than one
    /// entry. The wheel allows 3 spins in 24 hours, and its weights 30, 20, 15, 15, 12 and 8 add up
    /// to 100.
    /// </summary>
    private readonly FakeTables m_Tables = new()
    {
        // Slot k gives 10 x (k + 1) coins; slot 1 also two scopes.
        SignRows = Enumerable.Range(0, 7).Select(k => k == 1
            ? new List<Vector2Int> { new(1, 50), new(3, 2) }
            : new List<Vector2Int> { new(1, 10 * (k + 1)) }).ToList(),
        Raffle = new RaffleRow(0, 3, 24, new() { new(1, 10, 30), new(1, 20, 20), new(3, 1, 15), new(4, 1, 15), new(12, 15, 12), new(1, 300, 8) }),
    };

    public void Dispose() => m_Platform.Dispose();

    private PlayerScene Scene(DateTime? utc = null, string? config = null) => new(m_Platform, utc, config, m_Tables);

    // ---------------- sign-in ----------------

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(7, 0, 6)]
    [InlineData(8, 1, 0)]
    [InlineData(14, 1, 6)]
    [InlineData(15, 2, 0)]
    public void The_day_number_gives_the_round_and_today_s_slot(int day, int round, int slot)
    {
        using var run = Scene();
        var p = run.Init();
        // Days count from 1, so round and slot are (day - 1) divided by 7 and its remainder: day 8
        // gives 7 / 7 = 1 and slot 0, day 14 gives round 1 and slot 6.
        p.Sign.DailySignUnLockDays = day;
        Assert.Equal((round, slot), (p.Sign.GetSignRound(), p.Sign.GetDayIndex()));
        Assert.Equal(ESignStatus.CanCollected, p.Sign.GetOneDayStatus(slot));
    }

    [Fact]
    public void The_sign_in_unlocks_on_the_first_start_and_each_later_local_date_opens_a_slot_with_an_automatic_show()
    {
        var jan31 = new DateTime(2026, 1, 31, 10, 0, 0, DateTimeKind.Utc);
        using (var run = Scene(jan31))
        {
            var p = run.Init();
            Assert.Equal(1, p.Sign.DailySignUnLockDays);
            // Asking uses up the automatic show, which is why the second call answers false.
            Assert.True(p.Sign.CanShowSignView());
            Assert.False(p.Sign.CanShowSignView()); // once
            run.Frames(1);
        }
        using (var run = Scene(jan31.AddHours(8)))
        {
            var p = run.Init();
            Assert.Equal(1, p.Sign.DailySignUnLockDays); // the same date changes nothing
            Assert.False(p.Sign.CanShowSignView());
            run.Frames(1);
        }
        // Three dates after 31 January, across a month end and with two dates never played: 1 + 3
        // = 4. Missed dates still open their slots.
        using (var run = Scene(new DateTime(2026, 2, 3, 9, 0, 0, DateTimeKind.Utc)))
        {
            var p = run.Init();
            Assert.Equal(4, p.Sign.DailySignUnLockDays);
            Assert.True(p.Sign.IsShowSignView);
        }
    }

    [Fact]
    public void Today_is_collected_once_doubled_on_request_and_midnight_while_open_opens_the_next_slot()
    {
        using var run = Scene(new DateTime(2026, 3, 10, 23, 59, 50, DateTimeKind.Utc));
        var p = run.Init();
        p.Sign.DailySignUnLockDays = 2;
        // Day 2 is slot 1, whose 50 and 2 become 100 and 4.
        Assert.True(p.Sign.TodaySign(isDouble: true, out var reward));
        Assert.Equal(new[] { new Vector2Int(1, 100), new Vector2Int(3, 4) }, reward);
        Assert.False(p.Sign.TodaySign(false, out reward));
        Assert.Null(reward);
        Assert.True(p.Sign.CheckTodayIsSign());
        Assert.Equal(new Vector2Int(1, 50), p.Sign.GetRewardOfOneDay(1)![0]); // the table itself is not doubled

        // Ten seconds remain until midnight, so twelve frames end at 00:00:02 with the game still
        // open.
        run.Frames(12);
        Assert.Equal(3, p.Sign.DailySignUnLockDays);
        Assert.False(p.Sign.CheckTodayIsSign());
        Assert.True(p.Sign.TodaySign(false, out reward));
        // Day 3 is slot 2, which pays 10 x 3 without doubling.
        Assert.Equal(30, reward![0].Y);
    }

    /// <summary>
    /// Slots are read against day 10, so slot 0 is day 8, slot 1 is day 9 and today is slot 2.
    /// </summary>
    public static TheoryData<int, bool, string> MakeUps => new()
    {
        { 1, true, "a past day of the round that was not collected" },
        { 0, false, "a past day already collected" },
        { 2, false, "today: collected with TodaySign, not made up" },
        { 3, false, "a day still to come" },
        { 7, false, "outside the round" },
        { -1, false, "outside the round" },
    };

    [Theory]
    [MemberData(nameof(MakeUps))]
    public void Only_past_uncollected_days_of_the_round_can_be_made_up(int slot, bool allowed, string why)
    {
        using var run = Scene();
        var p = run.Init();
        p.Sign.DailySignUnLockDays = 10; // round 1, today is slot 2
        // SignedList holds overall day numbers, not slots: 8 marks slot 0 of round 1 as collected.
        p.Sign.SignedList.Add(8);
        Assert.Equal(new[] { ESignStatus.Collected, ESignStatus.SupllyCollected, ESignStatus.CanCollected, ESignStatus.Lock },
            Enumerable.Range(0, 4).Select(p.Sign.GetOneDayStatus));

        Assert.Equal(allowed, p.Sign.SupplySign(slot, false, out var reward));
        Assert.Equal(allowed, reward != null);
        // A successful make-up appends day 9; a refused one leaves the list as it was.
        Assert.Equal(allowed ? new[] { 8, 9 } : new[] { 8 }, p.Sign.SignedList);
        if (allowed) Assert.False(p.Sign.SupplySign(slot, false, out _)); // and only once
        // A refusal must also log an error mentioning "make-up"; the case's reason is shown if it
        // does not.
        Assert.True(allowed || run.Logged(LogLevel.Error, "make-up"), why);
    }

    [Fact]
    public void A_locked_or_not_yet_reached_sign_in_stays_at_day_zero()
    {
        // The limit of 5 keeps a level 1 player locked, while the sign-in already reports that it
        // is still to be unlocked.
        using var run = Scene(config: """{"game_config":{"dailySign_config":{"level_limit":5},"preview_limit":1}}""");
        var p = run.Init();
        Assert.Equal(0, p.Sign.DailySignUnLockDays);
        Assert.True(p.Sign.IsSignToBeUnLock());
        Assert.False(p.Sign.TodaySign(false, out _));
        p.Level = 5;
        // The check itself performs the unlock: it returns true and day 1 is open at once.
        Assert.True(p.Sign.CheckDailySignInUnLock());
        Assert.Equal(1, p.Sign.DailySignUnLockDays);
    }

    // ---------------- lucky wheel ----------------

    [Fact]
    public void The_first_spin_starts_the_period_the_last_spin_finishes_it_and_its_end_resets_the_wheel()
    {
        using var run = Scene();
        // Ten-minute frames make a 24-hour period 144 frames long.
        run.Host.FrameSeconds = 600;
        var p = run.Init();
        p.RandomSource = new Random(3);
        var states = new List<DailyRaffleState>();
        // Records the state at each notification, including those that leave it unchanged.
        p.Wheel.raffleStateChangedAction += () => states.Add(p.Wheel.raffleState);

        p.Wheel.Raffle(false, out _);
        Assert.Equal((DailyRaffleState.Ongoing, run.Now, 1), (p.Wheel.raffleState, p.Wheel.RaffleStartTime, p.Wheel.RaffleSpinCount));
        // 24 hours are 86400 seconds; the range tolerates one second of rounding.
        Assert.InRange(p.Wheel.raffleCountDown!.RemainTime, 86400, 86401);
        p.Wheel.Raffle(false, out _);
        p.Wheel.Raffle(false, out _);
        Assert.Equal(DailyRaffleState.Finished, p.Wheel.raffleState);
        // A refused spin returns a zero reward with index -1, and raises no notification, as the
        // list at the end shows.
        Assert.Equal(new Vector2Int(0, 0), p.Wheel.Raffle(false, out var index)); // no fourth spin in the period
        Assert.Equal(-1, index);

        // 146 frames, two more than the period lasts, so the countdown has run out.
        run.Frames(24 * 6 + 2);
        Assert.Equal((DailyRaffleState.Prepare, -1L, 0), (p.Wheel.raffleState, p.Wheel.RaffleStartTime, p.Wheel.RaffleSpinCount));
        Assert.Null(p.Wheel.raffleCountDown);
        // Three spins and the reset give four entries; the second spin notifies although the wheel
        // was already Ongoing.
        Assert.Equal(new[] { DailyRaffleState.Ongoing, DailyRaffleState.Ongoing, DailyRaffleState.Finished, DailyRaffleState.Prepare }, states);
    }

    [Theory]
    [InlineData(25.0, DailyRaffleState.Prepare)] // ended while the game was closed: reset during start-up
    [InlineData(2.0, DailyRaffleState.Ongoing)]
    [InlineData(-48.0, DailyRaffleState.Ongoing)] // the clock was set back: the wait is at most one period
    public void A_period_is_checked_at_start_up_against_the_game_clock(double hoursLater, DailyRaffleState state)
    {
        var start = PlayerScene.Start;
        using (var run = Scene(start))
        {
            run.Init().Wheel.Raffle(false, out _);
            run.Frames(1);
        }
        using var again = Scene(start.AddHours(hoursLater));
        var p = again.Init();
        Assert.Equal(state, p.Wheel.raffleState);
        // Two hours on, about 22 hours remain. With the clock set back 48 hours the plain
        // difference would be about 72 hours, so the upper bound proves the wait is capped.
        if (state == DailyRaffleState.Ongoing) Assert.InRange(p.Wheel.raffleCountDown!.RemainTime, 1, 86401);
        else Assert.Equal(-1, p.Wheel.RaffleStartTime);
    }

    [Fact]
    public void A_seeded_draw_repeats_and_follows_the_weights()
    {
        int[] Draws(int seed, RaffleRow row)
        {
            // Replaces the shared table row for good, which is why the caller keeps the original
            // in a variable before the first draw.
            m_Tables.Raffle = row;
            using var run = Scene();
            var p = run.Init();
            p.RandomSource = new Random(seed);
            var picks = new List<int>();
            for (var i = 0; i < 60; i++)
            {
                // Without this the limit of 3 spins would refuse the rest of the 60 draws with
                // index -1.
                p.Wheel.RaffleSpinCount = 0;
                p.Wheel.Raffle(false, out var index);
                picks.Add(index);
            }
            return picks.ToArray();
        }

        var row = m_Tables.Raffle!;
        Assert.Equal(Draws(11, row), Draws(11, row));
        Assert.NotEqual(Draws(11, row), Draws(12, row));
        // Z is the weight: only index 2 keeps one, so any other pick would mean a zero-weight slot
        // can be drawn.
        var onlyThird = row with { Rewards = row.Rewards.Select((r, i) => r with { Z = i == 2 ? 5 : 0 }).ToList() };
        Assert.All(Draws(5, onlyThird), i => Assert.Equal(2, i));
        var counts = Draws(7, row).GroupBy(i => i).ToDictionary(g => g.Key, g => g.Count());
        // Out of 60 draws, weights of 30 and 8 in 100 suggest about 18 against 5. A slot that
        // never came up counts as 0.
        Assert.True(counts.GetValueOrDefault(0) > counts.GetValueOrDefault(5)); // weight 30 against 8
    }

    [Fact]
    public void A_wheel_without_six_slots_does_not_spin()
    {
        m_Tables.Raffle = new RaffleRow(0, 3, 24, new() { new(1, 10, 1) });
        using var run = Scene();
        var p = run.Init();
        Assert.Equal(new Vector2Int(0, 0), p.Wheel.Raffle(false, out var index));
        // The refusal comes before any change: no spin is counted and the period does not start.
        Assert.Equal((-1, 0, DailyRaffleState.Prepare), (index, p.Wheel.RaffleSpinCount, p.Wheel.raffleState));
        Assert.True(run.Logged(LogLevel.Error, "转盘的奖励个数必须是6!"));
    }

    /// <summary>
    /// One win is enough, and so is a fourth failure. Zero failures must be ruled out separately,
    /// because 0 is a multiple of 4 as well.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0, true)]
    [InlineData(false, 0, 4, true)]
    [InlineData(false, 0, 3, false)]
    [InlineData(false, 0, 0, false)]
    [InlineData(true, 1, 0, false)] // never in the first fill after launch
    public void The_wheel_may_pop_up_after_a_win_or_every_fourth_failure_of_the_day(bool launchPop, int wins, int fails, bool shows)
    {
        using var run = Scene();
        var p = run.Init();
        // Set after Init so that start-up cannot overwrite the day's counters before the check
        // reads them.
        p.Daily.DailyWinStreak = wins;
        p.Daily.DailyFailStreak = fails;
        Assert.Equal(shows, p.CheckRaffleAutoPopup(launchPop));
    }
}
