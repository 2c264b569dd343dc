// The prize of the ended week: the player's rank and coins, collected through the leaderboard service.
// Coins fly only once the service has confirmed the claim and owes them in the save.
using Firebase.Leaderboard;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public enum PrizeStep { Ready, Claiming, Paid, Refused }

/// <summary>
/// One collect of a pending prize: a tap begins a claim unless one is on its way or the prize is paid;
/// the answer pays (when the service says paid) or lets the player try again.
/// </summary>
public sealed class PrizeCollect(LBRewardInfo? prize)
{
    public LBRewardInfo? Prize { get; } = prize;
    public PrizeStep Step { get; private set; } = PrizeStep.Ready;

    public static PrizeCollect From(string? json) => new(LBRewardList.Parse(json)?.lbResult);

    /// <summary>True when this tap is to send a claim.</summary>
    public bool Begin()
    {
        if (Prize is null || Step is PrizeStep.Claiming or PrizeStep.Paid) return false;
        Step = PrizeStep.Claiming;
        return true;
    }

    /// <summary>The service's answer; true exactly once, for the answer that pays.</summary>
    public bool Finish(PrizeClaim? claim)
    {
        if (Step != PrizeStep.Claiming) return false;
        Step = claim is { Paid: true } ? PrizeStep.Paid : PrizeStep.Refused;
        return Step == PrizeStep.Paid;
    }
}

public sealed class LBResultDialog : Dialog
{
    public const string TitleText = "Weekly Prize";
    public const string CollectText = "Collect";
    public const string ClaimingText = "Collecting…";
    public const string RefusedText = "The prize could not be collected just now. Please try again in a moment.";

    public Text? txtrank;
    public Text? txtScore;
    public Text? txtStatus;
    public Button? btnCollect;
    public Button? closeButton;
    public Color waitColor = Color.White;
    public Color refusedColor = Color.White;

    private PrizeCollect? _collect;

    public PrizeCollect? collect => _collect;

    protected override void OnAwake()
    {
        btnCollect?.onClick.AddListener(Collect);
        closeButton?.onClick.AddListener(() =>
        {
            PlayButton();
            Close();
        });
    }

    protected override void OnShow()
    {
        if (_collect is not null) return;
        _collect = PrizeCollect.From(RemoteActions.LBRewardJson);
        if (_collect.Prize is not { } prize)
        {
            Log.Warning("[Leaderboard] the pending prize text holds no prize");
            Close();
            return;
        }
        if (txtrank is not null) txtrank.text = LeaderboardRows.Ordinal(prize.rank);
        if (txtScore is not null) txtScore.text = prize.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txtStatus is not null) txtStatus.text = "";
    }

    public void Collect()
    {
        if (_collect?.Begin() != true) return;
        PlayButton();
        if (btnCollect is not null) btnCollect.interactable = false;
        Status(ClaimingText, waitColor);
        var source = LeaderboardScreens.Current;
        if (source is null) OnClaimed(null);
        else source.ClaimRewards(_collect.Prize!.rank, OnClaimed);
    }

    private void Status(string text, Color color)
    {
        if (txtStatus is null) return;
        txtStatus.text = text;
        txtStatus.color = color;
    }

    // May come after the dialog has closed: coins the service owes still fly, from the screen's middle.
    private void OnClaimed(PrizeClaim? claim)
    {
        if (_collect is null) return;
        if (_collect.Finish(claim))
        {
            CoinReward.Pay(claim!.Owed, Exists(txtScore) ? txtScore.transform : null);
            RemoteActions.LBRewardJson = "";
            RemoteActions.IsLBRewardClaim = true;
            if (Exists(this) && !isClosed) Close();
            return;
        }
        Log.Info("[Leaderboard] the prize was not paid: " + (claim?.Message ?? "no board"));
        if (!Exists(this) || isClosed) return;
        Status(RefusedText, refusedColor);
        if (btnCollect is not null) btnCollect.interactable = true;
    }
}
