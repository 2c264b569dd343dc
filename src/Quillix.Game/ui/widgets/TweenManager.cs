// The stock effects every screen shares: pulses, pops, fades and progress fills.
using System.Globalization;
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public static partial class TweenManager
{
    /// <summary>A pulse between scale 1 and <paramref name="v"/>, 1 s each way, for as long as nothing resets it.</summary>
    public static Tween? ButtonActiveEffect(Transform? transform, float v)
    {
        if (!EngineObject.Exists(transform)) return null;
        SetAnimator(transform, false);
        Tweens.Kill(transform);
        transform.localScale = Vector3.One;
        return transform.TweenScale(v, 1f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>A sticker's pulse; unlike the button pulse it leaves tweens already running alone.</summary>
    public static Tween? ButtonStickerEffect(Transform? transform, float v, float speed)
    {
        if (!EngineObject.Exists(transform)) return null;
        SetAnimator(transform, false);
        transform.localScale = Vector3.One;
        return transform.TweenScale(v, speed).SetEase(Ease.OutExpo).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Ends a pulse: the element is back at scale 1 and its animator runs again.</summary>
    public static void DisableTween(Transform? transform)
    {
        if (!EngineObject.Exists(transform)) return;
        Tweens.Kill(transform);
        SetAnimator(transform, true);
        transform.localScale = Vector3.One;
    }

    public static Tween? DOScaleTransform(Transform? transform, Ease easy, float speed, Action? action)
    {
        _ = easy; // every caller wants the same settle
        if (!EngineObject.Exists(transform)) return null;
        return transform.TweenScale(1f, speed).SetEase(Ease.OutCubic).OnComplete(() =>
        {
            if (EngineObject.Exists(transform)) transform.localScale = Vector3.One;
            action?.Invoke();
        });
    }

    public static Tween? ZoomPopUpEffect(GameObject? Obj, GameObject? aim, Image? img)
    {
        _ = img;
        if (EngineObject.Exists(aim)) aim.SetActive(true);
        if (!EngineObject.Exists(Obj)) return null;
        Obj.SetActive(true);
        Obj.transform.localScale = Vector3.Zero;
        return Obj.transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
    }

    /// <summary>Fades the first image at or under <paramref name="img"/>.</summary>
    public static Tween? ImageAlpha(GameObject? img, float value, float speed, Action? CallBack)
    {
        _ = CallBack;
        if (!EngineObject.Exists(img)) return null;
        var image = img.GetComponentInChildren<Image>(includeInactive: true);
        return image is null ? null : image.TweenFade(value, speed);
    }

    public static Tween? FillProgressBar(Image? progressBar, float target)
    {
        if (!EngineObject.Exists(progressBar)) return null;
        return progressBar.TweenFill(MathF.Min(target, 1f), 1f);
    }

    /// <summary>
    /// Writes "&lt;b&gt;N%&lt;/b&gt;" over 1 s, the figures appearing left to right with "0" standing in
    /// for those not yet written. The tags are never cut, so the text stays valid rich text throughout.
    /// </summary>
    public static Tween? FillProgressBarPercentage(Text? txt, float value)
    {
        if (!EngineObject.Exists(txt)) return null;
        txt.supportRichText = true;
        var digits = MathF.Round(MathF.Min(value, 1f) * 100f, MidpointRounding.AwayFromZero).ToString(CultureInfo.InvariantCulture);
        var shown = -1;
        var progress = 0f;
        return Tweens.To(() => progress, f =>
        {
            progress = f;
            var n = Math.Clamp((int)MathF.Floor(f * digits.Length + 1e-4f), 0, digits.Length);
            if (n == shown || !EngineObject.Exists(txt)) return;
            shown = n;
            txt.text = PercentText(digits, n);
        }, 1f, 1f).SetEase(Ease.Linear).SetTarget(txt);
    }

    internal static string PercentText(string digits, int revealed) =>
        "<b>" + digits[..revealed] + new string('0', digits.Length - revealed) + "%</b>";

    private static void SetAnimator(Transform transform, bool enabled)
    {
        var animator = transform.gameObject.GetComponent<Animator>();
        if (animator is not null) animator.enabled = enabled;
    }
}
