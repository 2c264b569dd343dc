// The header's balance text: follows the wallet, counting up (or down) to a new balance when the wallet
// asks for it.
using System.Collections;
using System.Globalization;
using Quillix.Engine;
using Quillix.Engine.UI;

namespace Quillix.Game;

public sealed class CurrencyBallance : Behaviour
{
    /// <summary>How long the count-up takes from the shown value to the new balance.</summary>
    public const float CountUpSeconds = 1f;

    private Text? _text;
    private Coroutine? _countUp;
    private int _target;
    private bool _listening;

    /// <summary>The value the count-up is heading for (the shown balance when none runs).</summary>
    public int Target => _target;

    public bool IsCounting => _countUp is { IsDone: false };

    protected override void Start()
    {
        _text = GetComponent<Text>();
        if (!EncryptedPrefs.HasKey(CurrencyController.CoinsKey)) CurrencyController.SetBalance(Prefs.DefaultCurrency);
        Const.Current_Balance = CurrencyController.GetBalance();
        CurrencyController.SetBalance(Const.Current_Balance);
        Show(Const.Current_Balance);
        UpdateBalance();
        CurrencyController.onBalanceChanged += OnBalanceChanged;
        CUtils.ReloadGame += UpdateBalance;
        _listening = true;
    }

    // A count-up cut short by hiding the header ends on its target, so the next text setter is not held back.
    protected override void OnDisable()
    {
        if (!IsCounting) return;
        StopCoroutine(_countUp!);
        _countUp = null;
        Show(_target);
        Const.doScrumble = false;
    }

    protected override void OnDestroy()
    {
        if (!_listening) return;
        CurrencyController.onBalanceChanged -= OnBalanceChanged;
        CUtils.ReloadGame -= UpdateBalance;
        _listening = false;
    }

    public void OnBalanceChanged() => UpdateBalance();

    /// <summary>Shows the wallet's balance: counting up when the wallet asked for it, at once otherwise.</summary>
    public void UpdateBalance()
    {
        if (Const.doScrumble)
        {
            UpdateUI();
            return;
        }
        var balance = CurrencyController.GetBalance();
        _target = balance;
        _text.SetText(Format(balance));
    }

    /// <summary>Counts the shown value to the wallet's balance over <see cref="CountUpSeconds"/>.</summary>
    public void UpdateUI()
    {
        _target = CurrencyController.GetBalance();
        if (_countUp is not null) StopCoroutine(_countUp);
        _countUp = null;
        if (!isActiveAndEnabled || _text is null)
        {
            Show(_target);
            Const.doScrumble = false;
            return;
        }
        _countUp = StartCoroutine(CountUp(_target));
    }

    private IEnumerator CountUp(int target)
    {
        var text = _text!;
        // Shown text that is not a number (never set yet) counts from the target itself.
        var old = int.TryParse(text.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : target;
        var t = 0f;
        while (t < CountUpSeconds)
        {
            var k = Mathf.Clamp01(t / CountUpSeconds);
            text.text = Format((int)(old + ((long)target - old) * (double)k));
            yield return null;
            t += Time.deltaTime;
        }
        text.text = Format(target);
        Const.doScrumble = false;
        _countUp = null;
    }

    private void Show(int value)
    {
        if (_text is not null) _text.text = Format(value);
    }

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
