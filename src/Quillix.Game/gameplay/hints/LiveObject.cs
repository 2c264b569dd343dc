// A heart: alive or broken, animating through its animator's "Revive" and "Break" triggers.
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.UI;

namespace Quillix.GamePlay;

public interface ILiveObject
{
    void Init();

    void SetActive(bool val);
}

public class LiveObject : Behaviour, ILiveObject
{
    public const string BREAKPARAMETERNAME = "Break";
    public const string REVIVEPARAMETERNAME = "Revive";

    public bool isEnabled;
    public bool isSet;
    public Animator? animator;
    public Image? image;

    protected override void Awake() => FindParts();

    // Hearts can be set up while their scene is still being built, before their own hooks ran.
    private void FindParts()
    {
        animator ??= GetComponent<Animator>();
        image ??= GetComponent<Image>();
    }

    public void Init()
    {
        FindParts();
        if (animator is not null)
        {
            animator.ResetTrigger(BREAKPARAMETERNAME);
            animator.ResetTrigger(REVIVEPARAMETERNAME);
            if (animator.defaultState is { } first) animator.Play(first);
        }
        if (image is not null) image.enabled = false;
        isSet = false;
    }

    public void SetActive(bool val)
    {
        FindParts();
        if (image is not null) image.enabled = true;
        if (!isSet || val != isEnabled)
            animator?.SetTrigger(val ? REVIVEPARAMETERNAME : BREAKPARAMETERNAME);
        isEnabled = val;
        isSet = true;
    }
}
