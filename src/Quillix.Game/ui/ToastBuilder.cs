// The toast's layout and its show/hide animation: a dark rounded bar that drops in and fades away.
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>
/// Assembles the toast object in code: a canvas root, a bar with its text beneath it, and an
/// animator driven by one bool. Toast calls Build when no live instance exists, then flips
/// Toast.ShowParameter to run the states declared here. The Animator must sit on the same object as
/// Toast, whose Awake looks it up there.
/// </summary>
public static class ToastBuilder
{
    public const float ShownY = 560f;
    public const float HiddenOffset = 60f;
    public const float InSeconds = 0.3f;
    /// <summary>
    /// Must stay below Toast.HideSeconds: at 0.4 s against 1 s, the bar has faded 0.6 s before the
    /// next message may show.
    /// </summary>
    public const float OutSeconds = 0.4f;

    public static Toast Build() => Construction.Build(static () =>
    {
        var go = new GameObject("Toast");
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = Toast.SceneLayerOrder;

        var bar = new GameObject("Background", go.transform);
        bar.transform.anchorMin = bar.transform.anchorMax = new Vector2(0.5f, 0.5f);
        bar.transform.sizeDelta = new Vector2(Palette.ToastWidth, Palette.ToastHeight);
        // Starts at 560 + 60 = 620 and fully transparent, the same pose the normal hide animation
        // ends in.
        bar.transform.anchoredPosition = new Vector2(0, ShownY + HiddenOffset);
        var group = bar.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false; // the toast never takes a touch
        var bg = bar.AddComponent<Image>();
        bg.shape = ImageShape.RoundedRectangle;
        bg.cornerRadius = Palette.ToastHeight / 2;
        bg.color = Palette.ToastBackground;
        bg.raycastTarget = false;

        var message = new GameObject("Message", bar.transform).AddComponent<Text>();
        message.fontSize = Palette.ToastTextSize;
        message.bold = true;
        message.color = Palette.Text;
        message.alignment = TextAnchor.MiddleCenter;
        message.wrap = true;
        message.raycastTarget = false;
        message.transform.StretchToParent();
        // On stretched anchors a negative width insets the text, one DialogPadding on each side.
        message.transform.sizeDelta = new Vector2(-2 * Palette.DialogPadding, 0);

        var animator = go.AddComponent<Animator>();
        animator.AddState("Hidden");
        // Under reduced motion the bar only fades, where it is shown.
        animator.AddState("Shown", _ =>
        {
            // Placed at its target first, so the position tween below has no distance to cover and
            // only the fade is seen.
            if (Motion.Reduced) bar.transform.anchoredPosition = new Vector2(0, ShownY);
            return Tweens.Sequence()
                .Append(bar.transform.TweenAnchorPos(new Vector2(0, ShownY), InSeconds).SetEase(Ease.OutBack))
                .Join(group.TweenFade(1f, InSeconds));
        });
        animator.AddState("Hiding", _ => Tweens.Sequence()
            .Append(group.TweenFade(0f, OutSeconds))
            .Join(bar.transform.TweenAnchorPos(new Vector2(0, Motion.Reduced ? ShownY : ShownY + HiddenOffset), OutSeconds).SetEase(Ease.InQuad)));
        animator.AddTransition("Hidden", "Shown").WhenBool(Toast.ShowParameter);
        animator.AddTransition("Shown", "Hiding").WhenBool(Toast.ShowParameter, false);
        // Lets a message that arrives during the fade-out bring the bar back without passing
        // through Hidden.
        animator.AddTransition("Hiding", "Shown").WhenBool(Toast.ShowParameter);
        animator.AddTransition("Hiding", "Hidden").WithExitTime();

        var toast = go.AddComponent<Toast>();
        toast.backgroundTransform = bar.transform;
        toast.messageTransform = message.transform;
        toast.color = Palette.ToastBackground;
        return toast;
    });
}
