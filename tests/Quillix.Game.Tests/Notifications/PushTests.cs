/*
 * Tests the path of a pushed gift from the inbox to the player's balance, and the tags and topic
 * sent at start. MyOneSignal fetches messages and holds them until the home screen is active and
 * the window has focus; PushGifts then checks the text, stores the reward with the message id, and
 * the inbox is told. The stored id keeps a message that is delivered again from being paid twice.
 * FakeInbox holds back its answers until a test calls Answer, so scene, focus and connection can
 * change in between.
 */
using Quillix.Engine;
using Quillix.Game.Notifications;

namespace Quillix.Game.Tests.Notifications;

/// <summary>An inbox held in memory; fetches and acknowledgements answer when the test says so.</summary>
internal sealed class FakeInbox : IPushInbox
{
    public readonly List<PushMessage> Pending = new();
    public readonly List<Action<IReadOnlyList<PushMessage>?>> Fetches = new();
    public readonly List<long> Acked = new();
    public readonly List<string> Topics = new();
    public bool Reachable { get; set; } = true;

    public void Subscribe(string topic) => Topics.Add(topic);

    public void Fetch(Action<IReadOnlyList<PushMessage>?> onMessages) => Fetches.Add(onMessages);

    /// <summary>Answers every fetch asked for so far.</summary>
    public void Answer()
    {
        // Copied and cleared before the callbacks run, so a fetch asked for inside a callback
        // waits for the next Answer.
        var fetches = Fetches.ToList();
        Fetches.Clear();
        // Null means out of reach, which differs from an empty inbox. The list is a copy because
        // an acknowledgement made in the callback removes entries from Pending.
        foreach (var f in fetches) f(Reachable ? Pending.ToList() : null);
    }

    public void Acknowledge(IReadOnlyList<long> ids, Action<bool> done)
    {
        // On failure the message stays in Pending and will be listed again by the next answered
        // fetch.
        if (!Reachable) { done(false); return; }
        Acked.AddRange(ids);
        Pending.RemoveAll(m => ids.Contains(m.Id));
        done(true);
    }

    /// <summary>
    /// The empty accessors drop subscribers, so this inbox never reports a registration.
    /// </summary>
    public event Action? Registered { add { } remove { } }

    public static PushMessage Gift(long id, string text) =>
        new(id, "", "", new Dictionary<string, string> { [Const.Special_Gifts] = text });
}

public sealed class PushTests : GameTest
{
    private readonly FakeInbox _inbox = new();

    /// <summary>
    /// Starts on scene 0, where gifts must wait; a test moves to scene 1 with ArriveHome.
    /// </summary>
    public PushTests()
    {
        PushServices.Inbox = _inbox;
        SceneManager.Register(0, "Start", static () => { });
        SceneManager.Register(1, "Home", static () => { });
        GameEngine.LoadFirstScene(0);
    }

    private static int Balance => CurrencyController.GetBalance();

    private void ArriveHome()
    {
        SceneManager.LoadScene(1);
        Host.Step(2);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    /// <summary>
    /// Owed coins reach the balance only when their flight lands, so this is called before
    /// comparing balances.
    /// </summary>
    private void Settle()
    {
        CoinReward.LandAll();
        Host.Step();
    }

    /// <summary>
    /// A valid text has three parts: kind, message and amount. The message may be empty and
    /// 1,000,000 is still accepted, but one more is not, and neither is a sign, a fraction, an
    /// unknown kind or a wrong number or order of parts.
    /// </summary>
    [Theory]
    [InlineData("Extra_Coins|Happy holidays|50", 50, 0)]
    [InlineData("Free_Spins|Spin on us|3", 0, 3)]
    [InlineData("Extra_Coins||1000000", 1_000_000, 0)]
    [InlineData("Extra_Coins|too much|1000001", 0, 0)]
    [InlineData("Extra_Coins|negative|-5", 0, 0)]
    [InlineData("Extra_Coins|a fraction|5.5", 0, 0)]
    [InlineData("Extra_Coins|a sign|+5", 0, 0)]
    [InlineData("Gems|unknown kind|5", 0, 0)]
    [InlineData("Extra_Coins|50", 0, 0)]
    [InlineData("1|Extra_Coins|50", 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData("Extra_Coins|two\nlines|x", 0, 0)]
    public void A_gift_text_is_checked_as_the_configurations_special_gifts_and_stored_at_once(string text, int coins, int spins)
    {
        var (balance, turns) = (Balance, Prefs.TotalSpinFreeTurn);

        var opening = PushGifts.Open(FakeInbox.Gift(7, text));

        Assert.Equal(coins > 0 || spins > 0 ? PushOutcome.Gift : PushOutcome.Ignored, opening.Outcome);
        Assert.Equal(coins, RewardLedger.OwedCoins); // stored before anything is shown
        Assert.Equal(turns + spins, Prefs.TotalSpinFreeTurn);
        // Refused texts are marked as opened too, so a bad message is not examined again.
        Assert.True(PushGifts.IsOpened(7));
        // Open has already saved the store, so the reward and the opened id survive if the game
        // ends before Play.
        Assert.False(EncryptedPrefs.HasUnsavedChanges);
        PushGifts.Play(opening);
        Settle();
        Assert.Equal(balance + coins, Balance);

        Assert.Equal(PushOutcome.AlreadyOpened, PushGifts.Open(FakeInbox.Gift(7, text)).Outcome);
        Settle();
        Assert.Equal((balance + coins, turns + spins), (Balance, Prefs.TotalSpinFreeTurn));
    }

    [Fact]
    public void A_fetched_gift_waits_for_the_home_screen_and_the_front_then_is_paid_once_and_acknowledged()
    {
        _inbox.Pending.Add(FakeInbox.Gift(3, "Extra_Coins|Welcome|120"));
        var balance = Balance;
        var push = MyOneSignal.Ensure();
        // The fetch is asked for during this step; answering earlier would find no callback.
        Host.Step();
        _inbox.Answer();
        Assert.Equal(1, push.WaitingCount); // still on the boot screen
        Assert.Empty(_inbox.Acked);

        GameEngine.SetFocused(false);
        ArriveHome();
        Assert.Equal(1, push.WaitingCount); // the window is behind others
        Assert.Equal(0, RewardLedger.OwedCoins);

        // Regaining focus is the last condition missing, and it opens the gift within the call,
        // without another frame.
        GameEngine.SetFocused(true);
        Assert.Equal(0, push.WaitingCount);
        Assert.Equal([3L], _inbox.Acked);
        Assert.Empty(PushGifts.Unacknowledged);
        Settle();
        Assert.Equal(balance + 120, Balance);

        // Coming to the front reads the inbox again; nothing is left to pay.
        GameEngine.SetFocused(false);
        GameEngine.SetFocused(true);
        _inbox.Answer();
        Settle();
        Assert.Equal(balance + 120, Balance);
    }

    [Fact]
    public void A_gift_opened_while_the_inbox_is_out_of_reach_is_acknowledged_later_and_never_paid_twice()
    {
        var gift = FakeInbox.Gift(9, "Extra_Coins|Sorry|40");
        _inbox.Pending.Add(gift);
        ArriveHome();
        var balance = Balance;
        var push = MyOneSignal.Ensure();
        Host.Step();
        _inbox.Reachable = true;
        // The callback is taken out by hand because Answer would pass null once the inbox is
        // unreachable. Here the gift must arrive while its acknowledgement fails.
        var fetch = _inbox.Fetches.Single();
        _inbox.Fetches.Clear();
        _inbox.Reachable = false; // the answer came, then the connection went
        fetch([gift]);
        Assert.Equal([9L], PushGifts.Unacknowledged);
        Settle();
        Assert.Equal(balance + 40, Balance);

        // The next run: the opened id is in the store, the inbox still lists the message.
        EngineObject.Destroy(push.gameObject);
        // Lets the destruction take effect before Ensure is called for the next run.
        Host.Step();
        _inbox.Reachable = true;
        MyOneSignal.Ensure();
        Host.Step();
        _inbox.Answer();
        Settle();
        Assert.Equal(balance + 40, Balance);
        // Listed again, the gift is acknowledged but not paid, and its id can then be forgotten.
        Assert.Equal([9L], _inbox.Acked);
        Assert.Empty(_inbox.Pending);
        Assert.Empty(PushGifts.Unacknowledged);
    }

    [Fact]
    public void An_opened_id_the_inbox_no_longer_lists_is_forgotten_unless_the_page_was_full()
    {
        PushGifts.Open(FakeInbox.Gift(1, "Extra_Coins|a|1"));
        PushGifts.Open(FakeInbox.Gift(2, "Extra_Coins|b|1"));
        // The ids start at 10, so 1 and 2 are missing from a full page. They may merely have been
        // cut off, so they must be kept.
        var full = Enumerable.Range(10, IPushInbox.PageSize).Select(i => FakeInbox.Gift(i, "x")).ToList();
        PushGifts.Reconcile(full, IPushInbox.PageSize);
        Assert.Equal([1L, 2L], PushGifts.Unacknowledged);
        // One message is less than a page, so the list is complete: 1 is gone and forgotten, 2 is
        // still listed and kept.
        PushGifts.Reconcile([FakeInbox.Gift(2, "Extra_Coins|b|1")], IPushInbox.PageSize);
        Assert.Equal([2L], PushGifts.Unacknowledged);
    }

    [Fact]
    public void The_start_sends_the_players_counters_as_tags_and_the_topic_is_subscribed()
    {
        var tags = new NullPushTags();
        GameServices.PushTags = tags;
        Prefs.SessionCount = 4;
        Prefs.WordNumber = 17;
        Prefs._2xCount = 2;
        Prefs._2xTotalCoins = 90;
        CurrencyController.SetBalance(345);
        MyFCM.Init();
        MyOneSignal.Ensure();
        Host.Step();

        Assert.Equal(["lumetra_all"], _inbox.Topics);
        // Paired counters are sent as count|total, so 2 and 90 become "2|90"; the pair that was
        // not set reads "0|0".
        Assert.Equal(("4", "17", "345", "2|90", "0|0", "True"), (tags.SentTags["SC"], tags.SentTags["PN"], tags.SentTags["Coins"], tags.SentTags["2x"], tags.SentTags["x"], EncryptedPrefs.HasKey("install_date") ? "True" : "False"));
        Assert.Equal(13, tags.SentTags.Count);
        var installed = Prefs.InstallDate;
        // Years later, so a second start that wrote the install date again would be noticed.
        Clock.Provider = ManualClock.AtLocal(new DateTime(2031, 5, 6, 12, 0, 0));
        EngineObject.Destroy(MyOneSignal.instance!.gameObject);
        Host.Step();
        MyOneSignal.Ensure();
        Host.Step();
        Assert.Equal(installed, Prefs.InstallDate); // once per install
    }
}
