/*
 * Checks the moving parts around the answer: a toggle that plays a tween sequence forth and back,
 * the hint cards that are bought and turned over, and the row of hearts. ToggleAnimationTests uses
 * bare transforms, HintCardTests works on cards of a built PadScene, and HeartTests uses a row of
 * its own as well as the preview. Time moves only when a test runs the host, so each wait has to
 * outlast the animation it is meant to finish. A shorter wait is used on purpose to catch a toggle
 * halfway.
 */
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Hosting;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;
using Quillix.Game.Scenes;
using Quillix.GamePlay;

namespace Quillix.Game.Tests.GamePlay;

public sealed class ToggleAnimationTests : GameTest
{
    private ToggleAnimation Make(out Transform moved)
    {
        var t = new GameObject("t").transform;
        moved = t;
        // The move is linear, to x = 100 in 0.5 s: 0.25 s is halfway and the usual wait of 0.6 s
        // is past the end.
        return new ToggleAnimation(t.TweenAnchorPos(new System.Numerics.Vector2(100, 0), 0.5f).SetEase(Ease.Linear));
    }

    [Fact]
    public void Nothing_moves_until_the_first_toggle_and_a_toggle_while_playing_is_refused()
    {
        var anim = Make(out var t);
        // A whole second passes untouched, which shows that the sequence does not start by itself.
        Host.RunFor(1);
        Assert.Equal(0f, t.anchoredPosition.X);
        Assert.True(anim.Toggle());
        Host.RunFor(0.25);
        // Refused at 0.25 s without disturbing the run under way: after 0.3 s more, 0.55 s in all,
        // it has reached 100.
        Assert.False(anim.Toggle());
        Host.RunFor(0.3);
        Assert.True(anim.IsFlipped);
        Assert.Equal(100f, t.anchoredPosition.X, 0.01f);
    }

    [Fact]
    public void Flipped_plays_back_to_the_start_and_the_sequence_survives_for_another_round()
    {
        var anim = Make(out var t);
        anim.Toggle();
        Host.RunFor(0.6);
        anim.Toggle();
        Host.RunFor(0.6);
        Assert.False(anim.IsFlipped);
        Assert.Equal(0f, t.anchoredPosition.X, 0.01f);
        // The sequence has to outlive its end, because the next Toggle plays the same one again.
        Assert.True(anim._rotSequence.IsActive);
        anim.Toggle();
        Host.RunFor(0.6);
        Assert.True(anim.IsFlipped);
    }

    [Theory]
    [InlineData(false, true, false)]  // Toggle(true) leaves an unflipped one alone
    [InlineData(false, false, true)]  // Toggle(false) flips an unflipped one
    [InlineData(true, true, false)]   // Toggle(true) brings a flipped one back
    [InlineData(true, false, true)]   // Toggle(false) leaves a flipped one alone
    public void Toggle_with_a_state_only_acts_when_the_flip_equals_it(bool flippedBefore, bool active, bool flippedAfter)
    {
        var anim = Make(out _);
        if (flippedBefore)
        {
            anim.Toggle();
            // Lets the first flip end; a toggle during play could be refused, and the row would
            // then check the wrong thing.
            Host.RunFor(0.6);
        }
        anim.Toggle(active);
        Host.RunFor(0.6);
        Assert.Equal(flippedAfter, anim.IsFlipped);
    }

    [Fact]
    public void Callbacks_follow_the_ends_and_Reset_jumps_to_the_start()
    {
        var t = new GameObject("t").transform;
        var log = new List<string>();
        var seq = Tweens.Sequence().Append(t.TweenScale(2f, 0.3f));
        // The first callback belongs to arriving at the end, the second to arriving back at the
        // start.
        var anim = new ToggleAnimation(seq, () => log.Add("end"), () => log.Add("start"));
        anim.Toggle();
        Host.RunFor(0.4);
        anim.Toggle();
        Host.RunFor(0.4);
        Assert.Equal(["end", "start"], log);
        anim.Toggle();
        Host.RunFor(0.4);
        // No time runs between Reset and the checks, so the jump from scale 2 to 1 has to be
        // immediate.
        anim.Reset();
        Assert.False(anim.IsFlipped);
        Assert.Equal(1f, t.localScale.X, 0.001f);
    }
}

public sealed class HintCardTests : PadTest
{
    [Fact]
    public void A_card_for_sale_asks_to_be_bought_and_once_bought_turns_over_and_sparkles()
    {
        IPurchaseable? asked = null;
        var bought = new List<int>();
        SceneManager.Register(1, "Pad", () => Game = PadScene.Build("4", null, [Hint(9)]));
        GameEngine.LoadFirstScene(1);
        Host.Step();
        Action<int, bool>? lives = null;
        // PadScene's own set-up buys a card as soon as it is tapped. This second set-up only
        // records the request, so that asking and buying can be checked apart.
        Game.InitGamePlay(1, _ => { }, [Hint(9), Hint(8, purchased: true)], c => asked = c, bought.Add, ref lives);
        var card = Game.hintObjects[0];
        Assert.True(card.purchaseObject!.activeSelf);

        Host.Click(card.gameObject);
        // The tap hands the card over and goes no further; ownership changes only with Purchase.
        Assert.Same(card, asked);
        Assert.False(card.IsPurchased);

        card.Purchase();
        // The purchase is reported by the card's index, not by its hint value of 9.
        Assert.Equal([0], bought);
        Assert.False(card.purchaseObject.activeSelf);
        Assert.True(card.ps!.isPlaying);
        // Purchase starts the turn without another tap, and this outlasts it.
        Host.RunFor(0.6);
        Assert.True(card.Flip!.IsFlipped);
        Assert.Equal(1f, card.hintAnswerText!.color.a, 0.01f);
        Assert.Equal(0f, card.hintSprite!.color.a, 0.01f);
        // A flipped picture ends mirrored as well as transparent, so both have to be undone to
        // show the face again.
        Assert.Equal(-1f, card.hintSprite.transform.localScale.X, 0.01f);
    }

    [Fact]
    public void A_bought_card_flips_on_each_tap_ignores_taps_mid_flip_and_a_new_Init_shows_its_face()
    {
        OpenPreview("4", Hint(7, purchased: true));
        var card = Game.hintObjects[0];
        Assert.False(card.purchaseObject!.activeSelf);
        Host.Click(card.gameObject);
        Host.Click(card.gameObject); // still turning: ignored
        // Had the second tap counted, the card would not end up flipped after this wait.
        Host.RunFor(0.6);
        Assert.True(card.Flip!.IsFlipped);

        // The card is flipped at this point, and no frame runs before the checks: Init itself must
        // restore the picture's scale and hide the answer.
        card.Init(null, 3);
        Assert.False(card.Flip.IsFlipped);
        Assert.Equal(1f, card.hintSprite!.transform.localScale.X, 0.001f);
        Assert.Equal(0f, card.hintAnswerText!.color.a, 0.001f);
        Assert.Same(card.fallbackSprite, card.hintSprite.sprite); // no picture of its own
        Assert.Equal("3", card.hintAnswerText.text);
    }
}

public sealed class HeartTests : PadTest
{
    /// <summary>
    /// Entries read index:state, so 2:Broken means that the third heart has entered Broken.
    /// </summary>
    private readonly List<string> _fired = new();

    private LivesManager Hearts(int count)
    {
        // Built inside a construction scope, so that Awake runs after the builder has set the
        // parts.
        var row = Construction.Build(() => UiKit.Hearts(new GameObject("Canvas").AddComponent<Canvas>().transform, count, 0, 0));
        Host.Step();
        var hearts = row.GetComponentsInChildren<LiveObject>();
        for (var i = 0; i < hearts.Count; i++)
        {
            // A for loop shares one variable among its lambdas; without this copy every heart
            // would report the final value of i instead of its own index.
            var n = i;
            hearts[i].animator!.onStateEntered.AddListener(s => _fired.Add($"{n}:{s}"));
        }
        return new LivesManager(hearts);
    }

    /// <summary>
    /// Runs one frame so that pending state changes arrive, drops the Idle entries, and empties the
    /// log. Each call therefore answers only what happened since the one before.
    /// </summary>
    private List<string> Fired()
    {
        Host.Step();
        var all = _fired.Where(f => !f.EndsWith(":Idle", StringComparison.Ordinal)).ToList();
        _fired.Clear();
        return all;
    }

    [Fact]
    public void First_update_animates_every_heart_then_only_changes_animate()
    {
        var lives = Hearts(3);
        // With 2 lives of 3, the hearts at index 0 and 1 are alive and index 2 is broken. All
        // three animate, since none has a known state yet.
        lives.Update(2);
        Assert.Equal(["0:Alive", "1:Alive", "2:Broken"], Fired());
        lives.Update(2);
        Assert.Empty(Fired());
        lives.Update(3);
        Assert.Equal(["2:Alive"], Fired());
        lives.Update(0);
        Assert.Equal(["0:Broken", "1:Broken", "2:Broken"], Fired());
    }

    [Fact]
    public void A_new_manager_resets_the_hearts_so_a_refill_animates_them_all_again()
    {
        var first = Hearts(3);
        first.Update(3);
        // Empties the log, so the list read after the refill holds nothing from the first manager.
        Fired();
        var hearts = first._lives.Cast<LiveObject>().ToList();
        // Creating the manager is enough to hide the hearts; their images come back with its first
        // Update.
        var refill = new LivesManager(hearts);
        Assert.All(hearts, h => Assert.False(h.image!.enabled));
        refill.Update(3);
        Assert.Equal(["0:Alive", "1:Alive", "2:Alive"], Fired());
        Assert.All(hearts, h => Assert.True(h.image!.enabled));
    }

    [Fact]
    public void A_wrong_answer_in_the_preview_breaks_a_heart_and_clears_the_boxes()
    {
        OpenPreview("42");
        // Gives the hearts time to show the starting lives before one is lost.
        Host.RunFor(0.5);
        TapDigit(1);
        // 11 is wrong but has the two digits that make the check usable.
        TapDigit(1);
        TapCheck();
        Host.RunFor(0.5);
        var states = Game.livesObjects.Cast<LiveObject>().Select(h => h.animator!.GetCurrentState());
        // One life of three is gone, and the hearts break from the end of the row.
        Assert.Equal(["Alive", "Alive", "Broken"], states);
        Assert.Equal(["", ""], Boxes());
    }
}
