/*
 * Checks a scroll view that settles on whole pages after drags and calls. The two page-picking
 * rules are static functions and are tested on plain numbers, while the other behaviour runs on a
 * real layout with simulated frames and drags. Build creates that layout and fills the shared
 * fields, so it must be called before Position or Glide is used.
 */
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game.Tests.Widgets;

public sealed class SnapScrollRectTests : GameTest
{
    private static readonly float[] FivePages = [0f, 0.25f, 0.5f, 0.75f, 1f];

    private readonly List<int> _changes = new();
    /// <summary>
    /// Null until Build has run; the tests of the static rules do without it.
    /// </summary>
    private ScrollRect _scroll = null!;
    private SnapScrollRect _snap = null!;
    private readonly GameObject[] _dots = new GameObject[5];

    // A 400-wide viewport at (100, 700) over five 400-wide pages: 1600 px of travel, 400 px a page.
    private void Build()
    {
        var canvas = W.Canvas();
        var view = W.Image("view", canvas.transform, 100, 700, 400, 400);
        view.gameObject.AddComponent<RectMask>();
        _scroll = view.gameObject.AddComponent<ScrollRect>();
        _scroll.vertical = false;
        _scroll.elasticity = 0.5f;
        var content = W.Rect("content", view.transform, 0, 0, 2000, 400);
        _scroll.content = content.transform;
        for (var i = 0; i < 5; i++)
        {
            W.Image("page" + i, content.transform, i * 400, 0, 400, 400);
            _dots[i] = W.Rect("dot" + i, canvas.transform, 100 + i * 20, 600, 10, 10);
        }
        _snap = view.gameObject.AddComponent<SnapScrollRect>();
        _snap.InitPoints(5);
        _snap.indicators = _dots;
        // Every reported page lands in the list, so its last entry is the latest change.
        _snap.onPageChanged = _changes.Add;
        Host.Step();
    }

    /// <summary>
    /// Runs from 0 on the first page to 1 on the last, so with five pages one page is a step of
    /// 0.25.
    /// </summary>
    private float Position => _scroll.horizontalNormalizedPosition;

    /// <summary>
    /// Returns at once when no glide is under way, so a glide must have begun before this is
    /// called.
    /// </summary>
    private void Glide() => Host.RunUntil(() => !_snap.lerp, 10, "glide to the page");

    [Fact]
    public void Points_spread_the_pages_evenly_and_a_single_page_sits_at_zero()
    {
        var go = new GameObject("v");
        go.AddComponent<ScrollRect>();
        var snap = go.AddComponent<SnapScrollRect>();
        snap.InitPoints(5);
        Assert.Equal(FivePages, snap.points);
        Assert.Equal(0.25f, snap.stepSize);
        snap.InitPoints(1);
        Assert.Equal([0f], snap.points);
    }

    /// <summary>
    /// The page is sought from the position in the direction of the swipe, not simply one beside
    /// the current page. A fifth of a step is 0.05: 0.48 is only 0.02 from page 2 and stays, while
    /// 0.40 is 0.10 away and goes down to 0.25, page 1.
    /// </summary>
    [Theory]
    [InlineData(2, 0.40f, -1, 1)] // past page 1's side of page 2: lands on page 1
    [InlineData(2, 0.48f, -1, 2)] // within a fifth of a step of page 2: stays
    [InlineData(2, 0.52f, 1, 2)]
    [InlineData(2, 0.60f, 1, 3)]
    [InlineData(1, 0.10f, -1, 0)]
    [InlineData(4, 0.99f, 1, 4)]
    [InlineData(0, 1.10f, 1, 4)] // nothing lies beyond: the last page
    [InlineData(4, -0.2f, -1, 0)] // nothing lies before: the first page
    public void The_fast_swipe_rule_picks_the_page(int current, float position, int direction, int expected) =>
        Assert.Equal(expected, SnapScrollRect.FastSwipePage(FivePages, current, position, direction));

    /// <summary>
    /// 0.6 is 0.1 from page 2 and 0.15 from page 3, so it settles on 2; 0.125 lies exactly between
    /// pages 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 2)]
    [InlineData(0.125f, 0)] // a tie goes to the lower page
    [InlineData(0.9f, 4)]
    public void A_slow_drag_settles_on_the_nearest_page(float position, int expected) =>
        Assert.Equal(expected, SnapScrollRect.NearestPage(FivePages, position));

    [Fact]
    public void Moving_past_the_last_page_goes_to_the_last_one_and_glides_there()
    {
        Build();
        _snap.MoveToPage(7);
        Assert.Equal(4, _snap.index);
        Assert.Equal([4], _changes);
        Assert.Equal([false, false, false, false, true], _dots.Select(d => d.activeSelf));
        // Index, event and dots change within the call, while the content has yet to travel, so
        // the position is still in the lower half.
        Assert.True(Position < 0.5f);
        Glide();
        Assert.Equal(1f, Position, 3);

        // A page below the range is held to 0, and SetPage jumps there without a glide.
        _snap.SetPage(-3);
        Assert.Equal(0, _snap.index);
        Assert.Equal(0f, Position, 3);
        Assert.False(_snap.lerp);
    }

    [Fact]
    public void The_same_short_drag_stays_on_its_page_when_slow_and_turns_a_page_when_quick()
    {
        Build();
        _snap.SetPage(2);
        Host.Step();
        var from = new Vector2(300, 900);
        // 100 px of 1600 px of travel are 0.0625, which gives 0.4375. Page 2 is nearest, so a slow
        // drag returns to it; but the distance is above the 0.05 of the fast rule, so a quick one
        // turns to page 1.
        var to = from + new Vector2(100, 0); // content right: the position falls from 0.5 to about 0.44

        Host.Drag(from, to, frames: 30); // half a second
        Host.Step();
        Glide();
        Assert.Equal(2, _snap.index);
        Assert.Equal(0.5f, Position, 3);

        Host.Drag(from, to, frames: 4); // well under 0.15 s
        Host.Step();
        Assert.Equal(-1, _snap.direction);
        // Time passes before Glide because it would return at once if the movement had not begun
        // yet.
        Host.RunFor(0.15);
        Glide();
        Assert.Equal(1, _snap.index);
        Assert.Equal(0.25f, Position, 3);
        Assert.Equal(1, _changes[^1]);
    }

    [Fact]
    public void Pages_scale_the_current_one_when_scaling_is_on()
    {
        Build();
        // SetPage applies the scales at once, while MoveToPage needs the 0.2 s given here, which
        // the wait of 0.3 s covers.
        _snap.scaleItem = new ScaleItem { enabled = true, scaleNormal = 0.8f, scaleTo = 1f, time = 0.2f };
        _snap.SetPage(3);
        var content = _scroll.content!;
        Assert.Equal([0.8f, 0.8f, 0.8f, 1f, 0.8f], Enumerable.Range(0, 5).Select(i => content.GetChild(i).localScale.X));
        _snap.MoveToPage(1);
        Host.RunFor(0.3);
        Assert.Equal([0.8f, 1f, 0.8f, 0.8f, 0.8f], Enumerable.Range(0, 5).Select(i => content.GetChild(i).localScale.X));
    }
}
