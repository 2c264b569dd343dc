// One row of the weekly board: rank or medal, picture, name, level and points.
using Firebase.Leaderboard;
using Quillix.Engine;
using Quillix.Engine.UI;
using Quillix.Game.Online;

namespace Quillix.Game;

public sealed class LB_Item : Behaviour
{
    public Text? txtRank;
    public Text? txtName;
    public Text? txtLevel;
    public Text? txtPoints;
    /// <summary>The highlight of the player's own row; off by default.</summary>
    public Image? BG;
    public Image? RankImage;
    public Image? ProfilePic;
    /// <summary>The colours the player's row uses for its name and points.</summary>
    public Color highlightName = Color.White;
    public Color highlightPoints = Color.White;

    public BoardRow? row { get; private set; }

    /// <summary>Fills the row; the medal (when the row has one) replaces the rank text.</summary>
    public void Show(BoardRow board, Sprite? medal, Sprite? defaultPic, Behaviour host)
    {
        row = board;
        Set(txtRank, board.RankText);
        Set(txtName, board.Name);
        Set(txtLevel, board.Level);
        Set(txtPoints, board.Points);
        var withMedal = board.Medal > 0 && medal is not null;
        if (RankImage is not null)
        {
            RankImage.sprite = withMedal ? medal : null;
            RankImage.gameObject.SetActive(withMedal);
        }
        txtRank?.gameObject.SetActive(!withMedal);
        BG?.gameObject.SetActive(board.IsPlayer);
        if (board.IsPlayer)
        {
            if (txtName is not null) txtName.color = highlightName;
            if (txtPoints is not null) txtPoints.color = highlightPoints;
        }
        if (ProfilePic is not null && defaultPic is not null) ProfilePic.sprite = defaultPic;
        if (board.PictureId is { } id) FetchProfilePictureByID(id, host);
    }

    // Other players' texts are shown as typed: tags in a name are letters, not styling.
    private static void Set(Text? t, string text)
    {
        if (t is null) return;
        t.supportRichText = false;
        t.text = text;
    }

    /// <summary>
    /// Asks the sign-in provider for the picture of <paramref name="id"/> (only an id of the forms it gives out);
    /// an error, or bytes that are not a picture, keep the picture the row has.
    /// </summary>
    public void FetchProfilePictureByID(string id, Behaviour host)
    {
        if (!PictureIds.IsFetchable(id))
        {
            Log.Warning("[Leaderboard] a picture id of an unknown form was not asked for");
            return;
        }
        CloudServices.OnMain(CloudServices.Provider.PictureAsync(id), r =>
        {
            if (!Exists(this) || !Exists(ProfilePic)) return;
            if (!r.Ok || r.Value is not { Length: > 0 } png)
            {
                Log.Warning("[Leaderboard] a profile picture did not load: " + r.Message);
                return;
            }
            try { ProfilePic.sprite = Sprite.FromPng(png, "lb_picture"); }
            catch (Exception e) when (e is ArgumentException or InvalidDataException)
            {
                Log.Warning("[Leaderboard] a profile picture did not decode: " + e.Message);
            }
        });
    }
}

/// <summary>The prize table: one rank range and its coins a line; hidden until a table has arrived.</summary>
public sealed class LBPrizeDistribution : Behaviour
{
    public Text[] Range = [];
    public Text[] Reward = [];
    /// <summary>The line objects, one for each pair; lines without a range are hidden.</summary>
    public GameObject[] Lines = [];
    public CanvasGroup? canvasGroup;
    /// <summary>A line of text kept just under the last range shown.</summary>
    public Transform? note;
    public float noteGap = 70f;

    /// <summary>The player's standing, under the ranges.</summary>
    public Text? outlook;
    /// <summary>The highlight of each line, shown on the line of the player's place.</summary>
    public GameObject[] Marks = [];

    public bool hasData { get; private set; }
    public RewardInfo? table { get; private set; }

    protected override void Awake()
    {
        if (!hasData && canvasGroup is not null) canvasGroup.alpha = 0;
    }

    /// <summary>Shows the table in <paramref name="text"/>; none, or a text without a table, leaves it hidden. Answers whether it shows.</summary>
    public bool Init(string? text)
    {
        Log.Info("[Leaderboard] prize table: " + (text is null ? "none" : text.Length + " characters"));
        if (RewardInfo.Parse(text) is not { Ranks.Count: > 0 } table) return false;
        hasData = true;
        this.table = table;
        if (canvasGroup is not null) canvasGroup.alpha = 1;
        var shown = Math.Min(Range.Length, Reward.Length);
        for (var i = 0; i < shown; i++)
        {
            var has = i < table.Ranks.Count;
            if (i < Lines.Length) Lines[i].SetActive(has);
            if (!has) continue;
            Range[i].text = table.Ranks[i].RangeText;
            Reward[i].text = table.Ranks[i].Amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        }
        var last = Math.Min(Math.Min(shown, table.Ranks.Count), Lines.Length) - 1;
        if (last >= 0)
        {
            var line = Lines[last].transform;
            var below = line.anchoredPosition.Y - line.sizeDelta.Y / 2;
            Below(outlook?.transform, ref below);
            Below(note, ref below);
        }
        return true;
    }

    // Stacks a block under the one above it, a gap apart.
    private void Below(Transform? t, ref float y)
    {
        if (t is null) return;
        y -= noteGap;
        t.anchoredPosition = new System.Numerics.Vector2(t.anchoredPosition.X, y - t.sizeDelta.Y / 2);
        y -= t.sizeDelta.Y;
    }

    /// <summary>Tells the player where he stands and marks the line of his place; a rank of none says nothing.</summary>
    public void ShowPlace(int? rank)
    {
        var (text, line) = rank is { } r && table is not null ? PrizeOutlook.For(r, table.Ranks) : ("", null);
        if (outlook is not null)
        {
            outlook.text = text;
            outlook.gameObject.SetActive(text.Length > 0);
        }
        for (var i = 0; i < Marks.Length; i++) Marks[i].SetActive(i == line);
    }
}
