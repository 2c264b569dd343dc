// The board's screens against a stand-in leaderboard service whose answers the test gives, when it chooses.
using Firebase.Leaderboard;
using Quillix.Engine;
using Quillix.Game.Online;

namespace Quillix.Game.Tests.Leaderboard;

/// <summary>
/// Puts the board's screens under the control of a test. FakeBoard stores the callbacks it is
/// handed instead of answering, so a request stays open until the test invokes the stored delegate.
/// BoardTest's constructor points LeaderboardScreens at one FakeBoard, swaps in a manual clock,
/// forces the offline state and collects toast messages. A derived test then opens a dialog with
/// Open, answers through the stored callbacks, and reads the result with Shown, Gone or the toast
/// list.
/// </summary>
public sealed class FakeBoard : ILeaderboardSource
{
    public readonly List<(Action<OrderedDictionary<string, UserScore>> Ok, Action<string> Fail)> Lists = new();
    public readonly List<Action<long>> EndTimes = new();
    public readonly List<Action<string?>> Prizes = new();
    public readonly List<(int Rank, Action<PrizeClaim> Done)> Claims = new();

    public void RefreshScores(Action<OrderedDictionary<string, UserScore>> onSuccess, Action<string> onFail) => Lists.Add((onSuccess, onFail));
    /// <summary>
    /// Only the success callback is kept: a test can answer with a time or leave the request open.
    /// </summary>
    public void GetEndTime(Action<long> onSuccess, Action<string> onFail) => EndTimes.Add(onSuccess);
    public void GetPrizeDistribution(Action<string?> onFetched) => Prizes.Add(onFetched);
    public void ClaimRewards(int rank, Action<PrizeClaim> done) => Claims.Add((rank, done));
}

/// <summary>A sign-in provider that only answers picture requests: a picture for the ids it knows, else an error.</summary>
public sealed class FakePictures : ISignInProvider
{
    public readonly List<string> Asked = new();
    public readonly Dictionary<string, byte[]> Known = new();

    public Task<CloudResult<byte[]>> PictureAsync(string userId)
    {
        Asked.Add(userId);
        // The task is already completed, and an unknown id comes back as a failed result, not as
        // an exception.
        return Task.FromResult(Known.TryGetValue(userId, out var png)
            ? CloudResult<byte[]>.Success(png)
            : CloudResult<byte[]>.Fail(CloudError.Server, "picture answered 404"));
    }

    public Task<CloudResult<bool>> CreateAccountAsync(string name, string password) => throw new NotSupportedException();
    public Task<CloudResult<ProviderToken>> LogInAsync(string name, string password) => throw new NotSupportedException();
    public Task<CloudResult<GraphProfile>> MeAsync(string accessToken) => throw new NotSupportedException();

    /// <summary>
    /// A 2 x 2 picture of one opaque colour: four pixels of four bytes, 16 values in all.
    /// </summary>
    public static byte[] Png(byte r, byte g, byte b) =>
        PngEncoder.Encode(2, 2, [r, g, b, 255, r, g, b, 255, r, g, b, 255, r, g, b, 255]);
}

public abstract class BoardTest : GameTest
{
    protected readonly FakeBoard Service = new();
    protected readonly List<string> Toasts = new();
    protected readonly ManualClock Now = new(new DateTimeOffset(2026, 3, 4, 10, 0, 0, TimeSpan.Zero));

    protected BoardTest()
    {
        Clock.Provider = Now;
        KvInternet.ForceOffline = true;
        LeaderboardDialogBuilders.Register();
        LeaderboardScreens.Source = () => Service;
        LeaderboardScreens.Player = () => BoardRulesTests.Me;
        Toast.MessageRequested += Toasts.Add;
    }

    protected T Open<T>(DialogType kind) where T : Dialog
    {
        // IsType demands exactly T, so a subclass or a null fails here.
        var dialog = Assert.IsType<T>(DialogController.instance!.ShowDialog(kind, DialogShow.REPLACE_CURRENT));
        Host.RunFor(Dialog.AnimationSeconds + 0.1);
        return dialog;
    }

    /// <summary>
    /// A destroyed object can still be a non-null reference, hence the Exists check before
    /// gameObject is read.
    /// </summary>
    protected static bool Shown(Component? c) => c is not null && EngineObject.Exists(c) && c.gameObject.activeInHierarchy;

    /// <summary>
    /// Existence is tested first, so isClosed is read only from a living dialog.
    /// </summary>
    protected static bool Gone(Dialog d) => !EngineObject.Exists(d) || d.isClosed;
}
