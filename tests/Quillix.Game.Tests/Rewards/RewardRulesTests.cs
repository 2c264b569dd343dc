// The reward loops' rules as tables: the wheel's draw and angles against the shipped picture, the free-turn
// wait against the clock, the doubling's top-up and the daily bonus's claim.
using System.Numerics;
using Quillix.Engine;

namespace Quillix.Game.Tests.Rewards;

[Collection(GameCollection.Name)]
public sealed class RewardRulesTests
{
    private static Func<int, int, int> Draws(params int[] values)
    {
        var queue = new Queue<int>(values);
        return (min, max) =>
        {
            var v = queue.Dequeue();
            Assert.InRange(v, min, max - 1);
            return v;
        };
    }

    [Theory]
    // first draw, redraw, spin-again memory before → segment, memory after, extra turn
    [InlineData(3, -1, 0, 3, 0, false)]
    [InlineData(0, -1, 0, 0, 1, true)]   // first hit of segment 0: a turn back
    [InlineData(0, 5, 1, 5, 0, false)]   // hit again: redrawn among the others, memory cleared
    [InlineData(4, -1, 1, 4, 1, false)]  // another segment keeps the memory
    public void Segment_zero_gives_a_turn_back_at_most_once_per_two_hits(int first, int redraw, int before, int segment, int after, bool grants)
    {
        var draw = SpinRules.NextDraw(before, 8, redraw < 0 ? Draws(first) : Draws(first, redraw));
        Assert.Equal(new SpinRules.Draw(segment, after, grants), draw);
    }

    [Fact]
    public void The_wheel_pays_the_numbers_printed_on_the_shipped_picture()
    {
        Assert.Equal([0, 10, 25, 50, 15, 100, 20, 30], SpinRules.Prizes);
        Assert.Equal(45, SpinRules.AnglePerItem(8));
        Assert.Equal(51, SpinRules.AnglePerItem(7));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Every_final_angle_puts_the_paid_segment_under_the_top_pointer(int segment)
    {
        var angle = SpinRules.TargetAngle(3, SpinRules.AnglePerItem(8), segment);
        Assert.Equal(3 * 360 + 45 * segment, angle);
        Assert.Equal(segment, SpinRules.SegmentAtPointer(angle + SpinWheel.RestAngle, 8));

        // The engine's own transform: the centre of the segment, drawn i × 45° clockwise from the top of the
        // picture, ends straight up, well inside its 45° slice.
        var board = new GameObject("Board").transform;
        board.SetSize(720, 720);
        board.rotation = angle + SpinWheel.RestAngle;
        var theta = segment * 45 * MathF.PI / 180;
        var local = new Vector2(MathF.Sin(theta), MathF.Cos(theta)) * 300;
        var world = Vector2.Transform(local, board.localToWorldMatrix) - board.position;
        var fromUp = MathF.Abs(MathF.Atan2(world.X, world.Y)) * 180 / MathF.PI;
        Assert.True(fromUp < 1f, $"segment {segment} stops {fromUp:0.0}° from the pointer");
        EngineObject.DestroyImmediate(board.gameObject);
    }

    [Theory]
    [InlineData(0, "0 Spin Left")]
    [InlineData(1, "1 Spin Left")]
    [InlineData(2, "2 Spins Left")]
    [InlineData(5, "5 Spins Left")]
    public void The_turns_text_is_plural_from_two(int left, string text) => Assert.Equal(text, SpinRules.TurnsText(left));

    [Theory]
    // minutes since the stored start (negative: the clock moved back) → state, seconds left
    [InlineData(0, SpinClock.State.Running, 7200)]
    [InlineData(90, SpinClock.State.Running, 1800)]
    [InlineData(120, SpinClock.State.Complete, 0)]
    [InlineData(60 * 26, SpinClock.State.Complete, 0)]        // a day later: over, whatever the time of day
    [InlineData(-60, SpinClock.State.ClockMovedBack, 7200)]   // never complete, never longer than one wait
    public void The_free_turn_wait_is_measured_on_the_date_and_time_of_its_start(int minutes, SpinClock.State state, int secondsLeft)
    {
        var start = new DateTime(2026, 3, 4, 23, 30, 0, DateTimeKind.Utc);
        var (s, left) = SpinClock.Check(SpinClock.Stamp(start), start.AddMinutes(minutes), 7200);
        Assert.Equal(state, s);
        Assert.Equal(secondsLeft, (int)left.TotalSeconds);
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2026-03-04 23:30:00")]
    public void A_missing_or_unreadable_start_is_no_countdown(string stamp) =>
        Assert.Equal(SpinClock.State.NotStarted, SpinClock.Check(stamp, DateTime.UtcNow.Date, 7200).State);

    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(0.2, "00:00:01")]
    [InlineData(7200, "02:00:00")]
    [InlineData(3599.5, "01:00:00")]
    public void The_countdown_text_rounds_up_to_the_second(double seconds, string text) =>
        Assert.Equal(text, SpinClock.Text(TimeSpan.FromSeconds(seconds)));

    [Theory]
    [InlineData(25, true, 25)]   // the dialog that offered it pays its base as it closes
    [InlineData(25, false, 50)]  // nothing paid yet: the video pays both
    [InlineData(0, false, 0)]
    public void A_doubled_claim_adds_up_to_twice_the_base(int coins, bool originPaysBase, int topUp) =>
        Assert.Equal(topUp, DoublingRules.TopUp(coins, originPaysBase));

    [Theory]
    [InlineData(0, -1, true)]
    [InlineData(2, -1, true)]
    [InlineData(3, -1, false)]
    [InlineData(1, 0, false)] // claimed today already
    [InlineData(-1, -1, false)]
    public void A_box_claims_only_while_todays_bonus_is_unclaimed(int index, int lastDay, bool claims) =>
        Assert.Equal(claims, DailyBonusRules.CanClaim(index, lastDay));
}
