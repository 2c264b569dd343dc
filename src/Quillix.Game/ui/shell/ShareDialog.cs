// The share dialog: the puzzle picture framed with the watermark, saved as a PNG in the player's
// pictures folder; the share button copies the message with the store link and says where the file is.
using System.Collections;
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class ShareDialog : Dialog
{
    /// <summary>Our own file name: a user's own "Screenshot.png" in the same folder is never replaced.</summary>
    public const string FileName = "Quillix-Share.png";
    public const string PuzzleMessage = "Are you a Genius,Solve this! Download @";
    public const string PuzzleLabel = "Challenge your friend now!";
    public const string ChampionMessage = "Download @";
    public const string ChampionLabel = "I'm the Quillix!";
    public const string Subject = "Solve if you are a Genius!! Download Now & Play";
    public const string SavedFormat = "Saved to {0}. The message is copied.";

    /// <summary>The picture to share, set by the caller.</summary>
    public static Sprite? ShareTexture;

    /// <summary>The share was started from the solve celebration.</summary>
    public static bool OnWin;

    /// <summary>Raised with the saved file's path and the text that went to the clipboard.</summary>
    public static event Action<string, string>? Shared;

    static ShareDialog() => GameState.Register(static () =>
    {
        ShareTexture = null;
        OnWin = false;
        Shared = null;
    });

    public Image? captureImage;
    public GameObject? Loading;
    public Sprite? watermark;
    public Text? txtLable;
    public Button? btnClose;
    public Button? btnShare;
    public string msg = "";
    public string filePath = "";

    private Coroutine? _sharing;

    /// <summary>Hands the picture to share to the next share dialog.</summary>
    public static void SetPicture(Sprite? picture, bool fromWinPanel)
    {
        ShareTexture = picture;
        OnWin = fromWinPanel;
    }

    protected override void OnAwake()
    {
        btnClose?.onClick.AddListener(BtnClose);
        btnShare?.onClick.AddListener(ShareScreenshot);
    }

    protected override void OnStart()
    {
        btnClose?.gameObject.SetActive(false);
        btnShare?.gameObject.SetActive(false);
    }

    protected override void OnShow()
    {
        anim?.SetActive(true);
        Const.IS_Button_Press = false;
        Loading?.SetActive(true);
        StartCoroutine(PictureStep());
    }

    protected override void OnDisable() => Const.IS_Champion_Press = false;

    private IEnumerator PictureStep()
    {
        yield return null; // the loading sign is drawn before the picture work
        filePath = Path.Combine(PicturesFolder.Find(), FileName);
        RgbaPicture? picture;
        if (Const.IS_Champion_Press)
        {
            msg = ChampionMessage;
            if (txtLable is not null) txtLable.text = ChampionLabel;
            Const.IS_Champion_Press = false;
            picture = RgbaPicture.FromSprite(Resources.Load<Sprite>("ChampScreen/champ"));
        }
        else
        {
            msg = PuzzleMessage;
            if (txtLable is not null) txtLable.text = PuzzleLabel;
            // Without a picture handed over, the one on the puzzle screen.
            var puzzle = RgbaPicture.FromSprite(ShareTexture ?? (Exists(MainController.instance) ? MainController.instance.questionPanel?.sprite : null));
            var mark = RgbaPicture.FromSprite(watermark);
            picture = puzzle is null ? null : mark is null ? puzzle : AddWatermark(puzzle, mark);
        }
        Loading?.SetActive(false);
        if (picture is null)
        {
            Log.Error("[Share] No picture to share");
            btnClose?.gameObject.SetActive(true);
            yield break;
        }
        var png = picture.ToPng();
        if (!WritePng(filePath, png)) filePath = "";
        ShareTexture = Sprite.FromPng(png, "share");
        if (captureImage is not null)
        {
            captureImage.sprite = ShareTexture;
            captureImage.color = Color.White;
            captureImage.preserveAspect = true;
        }
        Sound.Live?.Play(Sound.Others.Snap, Sound.BUTTON_VOL);
        var frame = captureImage?.transform.parent ?? captureImage?.transform;
        if (frame is null)
        {
            ShowButtons();
            yield break;
        }
        frame.localScale = new Vector3(1.3f, 1.3f, 1);
        frame.TweenScale(1f, 0.5f).SetEase(Ease.Flash).OnComplete(ShowButtons);
    }

    private void ShowButtons()
    {
        if (!Exists(this)) return;
        btnClose?.gameObject.SetActive(true);
        btnShare?.gameObject.SetActive(true);
    }

    /// <summary>
    /// A new picture (bw + 2·ww) × (bh + 2·wh), transparent, with the background's lower-left corner at
    /// (ww, wh) and the watermark in the top-right corner (y upwards).
    /// </summary>
    public static RgbaPicture AddWatermark(RgbaPicture background, RgbaPicture watermark)
    {
        var framed = new RgbaPicture(background.Width + 2 * watermark.Width, background.Height + 2 * watermark.Height);
        framed.Blit(background, watermark.Width, watermark.Height);
        framed.Blit(watermark, framed.Width - watermark.Width, framed.Height - watermark.Height);
        return framed;
    }

    /// <summary>Writes through a temporary file, so a half-written picture never stands under the name.</summary>
    public static bool WritePng(string path, byte[] png)
    {
        try
        {
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, png);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "[Share] Saving the picture to " + path + " failed");
            return false;
        }
    }

    /// <summary>The share button: waits for the file, then copies the message and shows where the picture is.</summary>
    public void ShareScreenshot()
    {
        PlayButton();
        if (_sharing is not null) return;
        _sharing = StartCoroutine(ShareWhenSaved());
    }

    private IEnumerator ShareWhenSaved()
    {
        if (string.IsNullOrEmpty(filePath))
        {
            Toast.ShowMessage(CommonConst.ErrorText, 2f, 0f);
            _sharing = null;
            yield break;
        }
        while (!File.Exists(filePath)) yield return new WaitForSeconds(0.01f);
        var text = msg + "\n" + CUtils.GetStoreLink();
        ShareText(Subject, text);
        Toast.ShowMessage(string.Format(System.Globalization.CultureInfo.InvariantCulture, SavedFormat, ShortPath(filePath)), 2f, 0f);
        SafeRaise.Raise(Shared, filePath, text, nameof(Shared));
        _sharing = null;
    }

    /// <summary>The desktop's share sheet: the text goes to the clipboard.</summary>
    public static void ShareText(string subject, string text)
    {
        Log.Info("[Share] " + subject);
        Clipboard.Text = text;
    }

    public void BtnClose()
    {
        PlayButton();
        Sound.Live?.Stop();
        Close();
    }

    private static string ShortPath(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return !string.IsNullOrEmpty(home) && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            ? "~" + path[home.Length..] : path;
    }
}
