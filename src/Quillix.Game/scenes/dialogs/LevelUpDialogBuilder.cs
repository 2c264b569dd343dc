// The level-up dialog's template: a star over the headline, the finished level, a bar, the reward and the claim.
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>
/// Assembles the object tree of the level-up dialog and wires it to a LevelUPDialog component.
/// Build gets the root and panel from DialogLayout, hangs the widgets under the panel and stores in
/// the dialog's fields those it has to reach later. Template wraps Build as a prefab, and Sparkles
/// makes the particle bursts for the star and the claim button. Y positions count from the panel's
/// centre, so Height / 2 is its top edge.
/// </summary>
public static class LevelUpDialogBuilder
{
    public const float Height = 1180f;
    public const string MsgFormat = "You finished Level {0}!";
    public const string CoinsFormat = "+{0}";

    public static readonly Prefab<Dialog> Template = new("LevelUPDialog", Build);

    public static GameObject Build()
    {
        var (dialog, panel) = DialogLayout.Root<LevelUPDialog>("LevelUPDialog", DialogType.LevelUp, Height);

        var star = GameDialogs.Sprite(panel, "Star", "Sprites/Star", 220);
        // The centre lies at 590 - 40 = 550 and half the star is 110, so it reaches 660 and stands
        // 70 above the panel's top edge.
        DialogLayout.Place(star.transform, 0, Height / 2 - 40, 220, 220);
        dialog.starParticle = Sparkles(panel, "StarParticle", Height / 2 - 40, 26, Palette.AmberLight);

        DialogLayout.Title(panel, "Level Up!", 330);
        // The body starts with the raw pattern, {0} included, until txtMsg is given a formatted
        // text: level 12 reads "You finished Level 12!".
        dialog.txtMsg = DialogLayout.Body(panel, MsgFormat, 230, 80);

        dialog.ProgressBar = GameDialogs.ProgressBar(panel, "ProgressTrack", 0, 110, 640);

        var reward = DialogLayout.Label(panel, "RewardLabel", "Your reward", Palette.SmallSize, 0, 60);
        reward.color = Palette.TextMuted;
        dialog.txtCoins = GameDialogs.CoinAmount(panel, "Coins", -110, CoinsFormat);

        var (claim, claimLabel) = GameDialogs.GreenButton(panel, "Claim", LevelUPDialog.ClaimText, -290);
        dialog.buttonClaim = claim;
        dialog.txtClaim = claimLabel;
        // Both bursts are children of the button, not the panel, so they stay centred on it if it
        // moves.
        dialog.particleSystem1 = Sparkles(claim.transform, "ClaimBurst", 0, 40, Palette.AmberLight);
        dialog.particleSystem2 = Sparkles(claim.transform, "ClaimBurst2", 0, 30, Palette.Green);

        var (watch, watchLabel) = GameDialogs.QuietButton(panel, "WatchAd", "Double it", -460);
        GameDialogs.WithIcon(watch, watchLabel, "Sprites/Icons/video");
        dialog.btnWatchAd = watch;
        return dialog.gameObject;
    }

    /// <summary>A one-shot burst of small bright particles, still until played.</summary>
    public static ParticleSystem Sparkles(Transform parent, string name, float y, int count, Color color)
    {
        var fx = new GameObject(name, parent).AddComponent<ParticleSystem>();
        DialogLayout.Place(fx.transform, 0, y, 10, 10);
        fx.playOnAwake = false;
        fx.loop = false;
        fx.duration = 0.6f;
        // The single burst fires at time 0 and a particle lives 0.9 s at most, so the last one
        // outlasts the 0.6 s duration.
        fx.bursts.Add(new ParticleBurst(0f, count));
        fx.shape = ParticleEmitterShape.Circle;
        fx.startSpeed = new MinMaxFloat(250f, 600f);
        fx.startSize = new MinMaxFloat(12f, 26f);
        fx.startLifetime = new MinMaxFloat(0.5f, 0.9f);
        fx.startColor = new MinMaxColor(color, Color.White);
        fx.gravity = new System.Numerics.Vector2(0, -700f);
        fx.alphaOverLifetime = LifeCurve.FadeOut;
        return fx;
    }
}
