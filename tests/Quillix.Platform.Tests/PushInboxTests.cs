/*
 * Plays whole game sessions against a backend started for each test, and checks what a push does
 * to an install's balance, registration and tags. The test object owns the server, the root folder
 * and the collected log; each Run resets the static game state, points it at one player's folder
 * and waits until the inbox has been read. Because that state is static, only one Run can be open
 * at a time, and opening a second on the same folder stands for a restart. Gifts go out between
 * runs through Sent, which calls the admin command and returns the number of installs addressed.
 * The last two tests need no session and feed JSON straight to the parser.
 */
using System.Text.Json.Nodes;
using Quillix.Cloud;
using Quillix.Cloud.Admin;
using Quillix.Engine;
using Quillix.Engine.Hosting;
using Quillix.Game;
using Quillix.Game.Notifications;
using Quillix.Platform.Push;

namespace Quillix.Platform.Tests;

/// <summary>
/// The game's push client against the real backend on loopback: players are installs (a data folder each),
/// each run a fresh game state on its folder; gifts are sent with the backend's own admin command.
/// </summary>
public sealed class PushInboxTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quillix-push-").FullName;
    private readonly CloudServer _server;
    /// <summary>
    /// Collects messages from all runs of one test, so a later check covers the earlier sessions
    /// too. Take the lock on the list to read or add.
    /// </summary>
    private readonly List<string> _log = new();

    public PushInboxTests()
    {
        // A constructor can't await, so it blocks until the server listens. The data folder must
        // be the one Admin passes as --data, or the command would work on other data than the
        // server.
        _server = CloudServer.StartAsync(new CloudOptions
        {
            DataDir = Path.Combine(_root, "cloud"),
            PasswordIterations = 1000,
            RunPeriodJob = false,
        }).GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // The static sink and game state are cleared before the server goes, so nothing of this
        // test is left for the next one. A folder that can't be deleted doesn't fail the test.
        Log.Sink = null;
        GameState.ResetAll();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>One run of the game on <paramref name="player"/>'s folder; the session ends when it is disposed.</summary>
    private sealed class Run : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly BackendPushClient Client;
        public readonly MyOneSignal Push;
        /// <summary>
        /// Counts the InboxRead events of this run. The constructor returns only once it is above
        /// zero, so tests compare it with 1 for the first read and 2 for the next.
        /// </summary>
        public int Reads;

        public Run(PushInboxTests test, string player, bool inFront, params (string key, string value)[] tags)
        {
            // The reset comes first because it clears static state that the following lines set
            // again: folder, asset root, log sink and push services. The host is told not to reset
            // the engine itself.
            GameState.ResetAll();
            Host = new HeadlessHost(resetEngine: false);
            DataFolder.Use(Path.Combine(test._root, player));
            Resources.Root = RepoPaths.Assets;
            Log.Sink = e => { lock (test._log) test._log.Add(e.Message); };
            Client = new BackendPushClient(Task.FromResult<Uri?>(test._server.BaseAddress));
            GameServices.PushTags = Client;
            PushServices.Inbox = Client;
            SceneManager.Register(0, "Start", static () => { });
            SceneManager.Register(1, "Home", static () => { });
            GameEngine.LoadFirstScene(0);
            GameEngine.SetFocused(inFront);
            MyFCM.Init();
            Push = MyOneSignal.Ensure();
            // Subscribed before the Home scene is loaded and before the wait, so the first read
            // can't be missed.
            Push.InboxRead += () => Reads++;
            // Tags are handed over before the wait for IsSettled, so a test can push to them as
            // soon as the constructor returns.
            foreach (var (key, value) in tags) MyOneSignal.SyncTags(key, value);
            SceneManager.LoadScene(1);
            Host.RunUntil(() => Reads > 0 && Client.IsSettled, 30, "the first read of the inbox");
        }

        public void Dispose()
        {
            // Coins still on their way are landed before the quit, while the session they belong
            // to is still running.
            CoinReward.LandAll();
            GameEngine.Quit();
            // What was sent before the quit is let through, so the next run sees the inbox as it was left.
            Host.RunUntil(() => !HeadlessHost.BackgroundBusy, 30, "the requests out at quit");
        }
    }

    private (int code, string output) Admin(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var all = new List<string>(args) { "--url", _server.BaseAddress.AbsoluteUri, "--data", Path.Combine(_root, "cloud") };
        // The command runs on a pool thread, so its awaits don't need the test thread, which is
        // blocked here until it ends.
        var code = Task.Run(() => AdminCli.RunAsync(all, output, error)).GetAwaiter().GetResult();
        return (code, output + error.ToString());
    }

    private int Sent(params string[] args)
    {
        // A failed command shows its own output as the assertion message. On success the output
        // must be JSON alone, since error text is appended to the same string.
        var (code, output) = Admin(args);
        Assert.True(code == 0, output);
        return JsonNode.Parse(output)!["sent"]!.GetValue<int>();
    }

    [Fact]
    public void A_gift_sent_to_a_tag_reaches_only_players_with_it_is_paid_once_and_survives_a_restart_before_it_was_opened()
    {
        (int coins, int spins) fanStart, otherStart;
        // These first runs also register both installs with their tags; without them the pushes
        // below would have nobody to reach. The starting balances are kept for comparison.
        using (var fan = new Run(this, "fan", inFront: true, ("isfb", "True"))) fanStart = (CurrencyController.GetBalance(), Prefs.TotalSpinFreeTurn);
        using (var other = new Run(this, "other", inFront: true, ("isfb", "False"))) otherStart = (CurrencyController.GetBalance(), Prefs.TotalSpinFreeTurn);

        Assert.Equal(1, Sent("push", "--tag", "isfb=True", "--title", "Thanks", "--gift", "Extra_Coins|For our fans|75"));
        Assert.Equal(1, Sent("push", "--tag", "isfb=True", "--gift", "Extra_Coins|Everything|99999999"));
        // The topic reaches both installs, whatever their tag. The fourth field of the gift
        // doesn't stop it from paying its 2 spins.
        Assert.Equal(2, Sent("push", "--topic", MyFCM.Topic, "--gift", "Free_Spins|Spins for all|2|extra"));

        // Fetched while the window is behind others, and the game quits before it comes to the front.
        using (var behind = new Run(this, "fan", inFront: false))
        {
            // All three messages wait: two sent by tag and one by topic. Nothing has been paid,
            // and nothing is noted as owed either.
            Assert.Equal(3, behind.Push.WaitingCount);
            Assert.Equal((fanStart.coins, fanStart.spins, 0), (CurrencyController.GetBalance(), Prefs.TotalSpinFreeTurn, RewardLedger.OwedCoins));
        }

        using (var front = new Run(this, "fan", inFront: true))
        {
            // Waits for acknowledgement as well as opening, because the next run can only prove
            // single payment if the server has been told.
            front.Host.RunUntil(() => front.Push.WaitingCount == 0 && PushGifts.Unacknowledged.Count == 0 && front.Client.IsSettled, 30, "the gifts opened and acknowledged");
            CoinReward.LandAll();
            Assert.Equal((fanStart.coins + 75, fanStart.spins + 2), (CurrencyController.GetBalance(), Prefs.TotalSpinFreeTurn)); // the hostile amount paid nothing
        }
        using (var again = new Run(this, "fan", inFront: true))
        {
            // A second start finds nothing waiting and the same balance, so opened gifts are
            // neither delivered nor paid again.
            Assert.Equal(0, again.Push.WaitingCount);
            Assert.Equal((fanStart.coins + 75, fanStart.spins + 2), (CurrencyController.GetBalance(), Prefs.TotalSpinFreeTurn));
        }

        using (var other = new Run(this, "other", inFront: true))
        {
            other.Host.RunUntil(() => PushGifts.Unacknowledged.Count == 0 && other.Client.IsSettled, 30, "the topic's gift acknowledged");
            CoinReward.LandAll();
            Assert.Equal((otherStart.coins, otherStart.spins + 2), (CurrencyController.GetBalance(), Prefs.TotalSpinFreeTurn));
            // Read while this run is open, so it is the secret of the "other" install. The log
            // must hold neither it nor any "Bearer" text.
            var secret = EncryptedPrefs.GetString(BackendPushClient.DeviceSecretKey, "");
            Assert.NotEmpty(secret);
            lock (_log)
            {
                Assert.Contains(_log, l => l.Contains("\"Extra_Coins|Everything|99999999\" ignored", StringComparison.Ordinal));
                Assert.DoesNotContain(_log, l => l.Contains(secret, StringComparison.Ordinal) || l.Contains("Bearer", StringComparison.Ordinal));
            }
        }
    }

    [Fact]
    public void An_install_the_inbox_no_longer_knows_registers_again_with_all_its_tags_and_is_reached_by_the_next_gift()
    {
        using (var run = new Run(this, "lost", inFront: true, ("isfb", "True")))
        {
            var firstId = EncryptedPrefs.GetString(BackendPushClient.DeviceIdKey, "");
            // Spoils the stored secret so that the server refuses the next read, as it would for
            // an install it has forgotten.
            EncryptedPrefs.SetString(BackendPushClient.DeviceSecretKey, "not-the-secret");
            run.Push.FetchNow();
            // A refused read raises no InboxRead, so the count stays at 1 while the registration
            // is dropped. The next fetch registers anew and brings it to 2.
            run.Host.RunUntil(() => run.Reads == 1 && !BackendPushClient.IsRegistered, 30, "the refused read");
            run.Push.FetchNow();
            run.Host.RunUntil(() => run.Reads == 2 && run.Client.IsSettled, 30, "the new registration");
            Assert.NotEqual(firstId, EncryptedPrefs.GetString(BackendPushClient.DeviceIdKey, ""));
        }
        // The session is closed, but the static state stays until the next Run resets it, so the
        // balance can still be read.
        var start = CurrencyController.GetBalance();
        // The forgotten registration still matches on the server; only the new one is read.
        Assert.Equal(2, Sent("push", "--tag", "isfb=True", "--tag", "SC=0", "--gift", "Extra_Coins|Found you|30"));
        using (var run = new Run(this, "lost", inFront: true))
        {
            run.Host.RunUntil(() => PushGifts.Unacknowledged.Count == 0 && run.Push.WaitingCount == 0 && run.Client.IsSettled, 30, "the gift");
            CoinReward.LandAll();
            Assert.Equal(start + 30, CurrencyController.GetBalance());
        }
    }

    [Fact]
    public void An_oversized_tag_is_left_out_and_the_others_still_arrive()
    {
        // One character over the limit, and placed first, so the tag after it shows that the rest
        // of the list is still sent.
        using (var run = new Run(this, "long", inFront: true, ("note", new string('x', BackendPushClient.MaxTagValue + 1)), ("isfb", "True")))
        {
            MyOneSignal.SyncTags("fbname", "Ann");
            run.Host.RunUntil(() => run.Client.IsSettled && !HeadlessHost.BackgroundBusy, 30, "the tags sent");
        }
        // Both tags are named in the push: one was sent beside the oversized value, the other
        // after the first settling.
        Assert.Equal(1, Sent("push", "--tag", "isfb=True", "--tag", "fbname=Ann", "--body", "hello"));
    }

    [Theory]
    [InlineData("""{"messages": [{"id": 4, "title": "t", "body": "b", "data": {"special_gifts": "Extra_Coins|x|5", "n": 3}}]}""", "4:t:b:special_gifts")]
    [InlineData("""{"messages": [{"title": "no id"}, {"id": "5"}, {"id": 6.5}, 7, {"id": 8, "title": 9, "data": []}]}""", "8:::")]
    [InlineData("""{"messages": []}""", "")]
    public void An_inbox_answer_keeps_only_real_messages_and_text_data(string json, string expected)
    {
        // In the second case only id 8 survives: a missing id, text, a fraction and a bare number
        // are dropped. Its title 9 isn't text and reads as empty, and its array of data gives no
        // keys. An empty list is still an answer, not null.
        var messages = BackendPushClient.ParseMessages(json)!;
        Assert.Equal(expected, string.Join(",", messages.Select(m => m.Id + ":" + m.Title + ":" + m.Body + ":" + string.Join("+", m.Data.Keys))));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"messages": {}}""")]
    [InlineData("[]")]
    public void An_answer_that_is_not_an_inbox_reads_as_unreachable(string json) => Assert.Null(BackendPushClient.ParseMessages(json));
}
