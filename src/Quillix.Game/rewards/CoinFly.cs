// A coin placed in a dialog that flies, on its own, to the landing object tagged "CoinPartical" and pays
// its coins there.
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;

namespace Quillix.Game;

public sealed class CoinFly : Behaviour
{
    public const string LandingTag = "CoinPartical";
    public const float FlySeconds = 1f;

    public Vector2 DesinationPoint;

    /// <summary>The coins this coin pays; set where the coin is placed.</summary>
    public int NoOFCoin;

    public GameObject? EndObj;

    private bool _paid;

    protected override void Start()
    {
        EndObj = FindTagged(LandingTag);
        if (EndObj is null)
        {
            // Without a landing spot the coins are paid where they stand, never dropped.
            Log.Warning($"CoinFly '{name}': no object tagged {LandingTag}; paying at once");
            Land();
            return;
        }
        var end = EndObj.transform;
        DesinationPoint = end.position + new Vector2(0.1f, 0);
        var local = transform.parent is { } p ? p.InverseTransformPoint(DesinationPoint) : DesinationPoint;
        if (KORVANE.THEMES.Motion.Reduced)
        {
            // No flight: the coin fades in at the landing spot and lands there after the flight's time.
            transform.localPosition = local;
            KORVANE.THEMES.Motion.FadeIn(transform);
            Tweens.DelayedCall(FlySeconds, Land).SetTarget(transform);
            return;
        }
        Tweens.To(() => transform.localPosition, v => transform.localPosition = v, local, FlySeconds)
            .SetTarget(transform)
            .OnComplete(Land);
    }

    // Destroyed before landing (its dialog closed), or the app leaving: the coins are still the player's.
    protected override void OnDestroy() => Pay();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Pay();
    }

    protected override void OnApplicationQuit() => Pay();

    private void Land()
    {
        var paid = _paid;
        Pay();
        Destroy(gameObject);
        if (paid) return;
        if (!KORVANE.THEMES.Motion.Reduced) EndObj?.GetComponentInChildren<ParticleSystem>()?.Play();
        Sound.Live?.Play(Sound.Others.CoinCollection, 0.6f);
    }

    private void Pay()
    {
        if (_paid) return;
        _paid = true;
        if (NoOFCoin > 0) CurrencyController.CreditBalance(NoOFCoin);
    }

    private static GameObject? FindTagged(string tag)
    {
        foreach (var t in FindObjectsOfType<Transform>())
            if (t.gameObject.tag == tag) return t.gameObject;
        return null;
    }
}
