using KorvaneTools.Ads.Manager;

namespace Quillix.Game.Tests.Ads;

public sealed class PacingTests
{
    [Theory]
    // scene, session, counter, category, level, rate1, flag, interval (min), last start, now (s of day) → counter, prepared
    [InlineData(false, 5, 1, 1, 0, false, true, 0, 0, 0, 1, false)]      // not on the puzzle screen
    [InlineData(true, 1, 7, 1, 0, false, true, 0, 0, 0, 7, false)]       // the first two puzzles of a run, whatever the counter
    [InlineData(true, 2, 1, 0, 0, false, true, 0, 0, 0, 2, false)]       // category 0, level 0: never
    [InlineData(true, 2, 0, 0, 1, false, true, 0, 0, 0, 1, false)]       // category 0, level 1: every second puzzle
    [InlineData(true, 2, 1, 0, 1, false, true, 0, 0, 0, 0, true)]
    [InlineData(true, 2, 1, 0, 1, false, false, 0, 0, 0, 2, false)]      // "ads_flag" off keeps the first category free
    [InlineData(true, 2, 0, 1, 0, true, true, 0, 0, 0, 1, false)]        // show rate 1: categories 0 and 1 still every second
    [InlineData(true, 2, 0, 2, 0, true, true, 0, 0, 0, 0, true)]         // from category 2, every puzzle
    [InlineData(true, 2, 0, 2, 0, false, true, 0, 0, 0, 1, false)]
    [InlineData(true, 2, 0, 1, 0, false, true, 3, 0, 500, 0, true)]      // interval: no interstitial yet in this run
    [InlineData(true, 2, 4, 1, 0, false, true, 3, 1000, 1179, 5, false)] // interval: counting does not apply
    [InlineData(true, 2, 4, 1, 0, false, true, 3, 1000, 1180, 0, true)]
    [InlineData(true, 2, 0, 1, 0, false, true, 3, 86_300, 100, 1, false)] // across midnight: negative until that time comes round
    [InlineData(true, 2, 0, 0, 0, false, true, 3, 0, 500, 1, false)]     // due by time but not allowed here
    public void An_interstitial_is_prepared_by_count_or_time_where_allowed(bool gameplay, int session, int counter, int category, int level,
        bool rate1, bool flag, double interval, double start, double now, int counterAfter, bool prepared)
    {
        var d = InterstitialPacing.Prepare(new PacingInput(gameplay, session, counter, category, level, rate1, flag, interval, start, now));
        Assert.Equal(new PacingDecision(counterAfter, prepared), d);
    }

    [Theory]
    [InlineData(true, 0, 0, false, false)]
    [InlineData(true, 0, 1, false, false)]
    [InlineData(true, 0, 2, false, true)]
    [InlineData(true, 1, 0, false, true)]
    [InlineData(true, 1, 0, true, false)]
    [InlineData(false, 3, 5, false, false)]
    public void Banners_only_on_the_puzzle_screen_past_the_first_two_puzzles_of_the_first_category_and_never_under_a_dialog(
        bool gameplay, int category, int puzzle, bool dialog, bool allowed) =>
        Assert.Equal(allowed, InterstitialPacing.BannerAllowed(gameplay, category, puzzle, dialog));
}
