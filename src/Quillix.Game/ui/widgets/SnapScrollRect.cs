// A paged scroll view: after a drag it glides to a page, a quick swipe turning at least one page.
using System.Numerics;
using Quillix.Engine;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

/// <summary>How the pages of a paged view scale: the current page to <see cref="scaleTo"/>, the rest to <see cref="scaleNormal"/>.</summary>
public sealed class ScaleItem
{
    public bool enabled;
    public float scaleNormal = 1f;
    public float scaleTo = 0.05f;
    public float time = 0.3f;
}

public partial class SnapScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>A drag shorter than this is a swipe: it turns the page instead of settling on the nearest.</summary>
    public const float FastSwipeSeconds = 0.15f;

    public static SnapScrollRect? instance;

    public int screens;
    public float[] points = [];
    public int speed = 10;
    public float stepSize;
    public ScrollRect? scroll;
    public bool lerp;
    public float target;
    public int index;
    public GameObject?[] indicators = [];
    public ScaleItem scaleItem = new();
    public Action<int>? onPageChanged;
    public float beginDragTimer;
    public int direction = 1;

    static SnapScrollRect() => GameState.Register(static () => instance = null);

    protected override void Awake()
    {
        instance = this;
        scroll = GetComponent<ScrollRect>();
        if (scroll is not null) scroll.inertia = false;
        if (screens != 0) InitPoints(screens);
    }

    // A builder may add the scroll view after this component, or set the pages after creation.
    protected override void Start()
    {
        if (!EngineObject.Exists(scroll) && (scroll = GetComponent<ScrollRect>()) is not null) scroll.inertia = false;
        if (points.Length == 0 && screens != 0) InitPoints(screens);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void InitPoints(int screens)
    {
        this.screens = Math.Max(0, screens);
        points = new float[this.screens];
        if (this.screens > 1)
        {
            stepSize = 1f / (this.screens - 1);
            for (var i = 0; i < this.screens; i++) points[i] = i * stepSize;
        }
        else stepSize = 0f;
    }

    protected override void Update()
    {
        if (!lerp || !EngineObject.Exists(scroll)) return;
        var now = Position;
        var t = Mathf.Clamp01(scroll.elasticity * speed * Time.deltaTime);
        var next = now + (target - now) * t;
        if (MathF.Abs(next - target) < 0.001f)
        {
            next = target;
            lerp = false;
        }
        Position = next;
    }

    // ---- drags ------------------------------------------------------------------------------

    public void OnBeginDrag(PointerEventData e)
    {
        beginDragTimer = Time.unscaledTime;
        if (EngineObject.Exists(scroll)) scroll.inertia = true;
    }

    public void OnDrag(PointerEventData e) => lerp = false;

    public void OnEndDrag(PointerEventData e)
    {
        Sound.Click();
        if (!EngineObject.Exists(scroll) || points.Length == 0) return;
        if (!scroll.horizontal && !scroll.vertical)
        {
            MoveToPage(index);
            return;
        }
        if (Time.unscaledTime - beginDragTimer > FastSwipeSeconds)
        {
            MoveToPage(NearestPage(points, Position));
            return;
        }
        direction = scroll.velocity.X > 0 ? -1 : 1;
        Invoke(() => MoveToPage(FastSwipePage(points, index, Position, direction)), 0.1f);
    }

    /// <summary>The page whose point is nearest <paramref name="position"/>; a tie goes to the lower page.</summary>
    public static int NearestPage(float[] points, float position)
    {
        var best = 0;
        for (var i = 1; i < points.Length; i++)
            if (MathF.Abs(points[i] - position) < MathF.Abs(points[best] - position)) best = i;
        return best;
    }

    /// <summary>
    /// Where a quick swipe lands: walking from the current page in the swipe's direction, the first page
    /// that is a neighbour already almost in place, or that lies beyond the position in that direction.
    /// </summary>
    public static int FastSwipePage(float[] points, int current, float position, int direction)
    {
        var n = points.Length;
        if (n < 2) return 0;
        var step = points[1] - points[0];
        direction = direction < 0 ? -1 : 1;
        for (var i = Math.Clamp(current, 0, n - 1); i >= 0 && i < n; i += direction)
        {
            if (Math.Abs(i - current) <= 1 && MathF.Abs(points[i] - position) < 0.2f * step) return i;
            if (direction == 1 && points[i] > position) return i;
            if (direction == -1 && points[i] < position) return i;
        }
        return direction == 1 ? n - 1 : 0;
    }

    // ---- pages ------------------------------------------------------------------------------

    public void NextPage()
    {
        Sound.Click();
        MoveToPage(index + 1);
    }

    public void PreviousPage()
    {
        Sound.Click();
        MoveToPage(index - 1);
    }

    public void MoveToPage(int pageIndex)
    {
        if (!Select(pageIndex)) return;
        target = points[index];
        lerp = true;
        Announce(immediate: false);
    }

    public void SetPage(int pageIndex)
    {
        if (!Select(pageIndex)) return;
        target = points[index];
        lerp = false;
        Position = target;
        Announce(immediate: true);
    }

    public void UpdateIndicator()
    {
        for (var i = 0; i < indicators.Length; i++)
            if (EngineObject.Exists(indicators[i])) indicators[i]!.SetActive(i == index);
    }

    public void ScaleEffect(int index, bool immediate)
    {
        var content = EngineObject.Exists(scroll) ? scroll.content : null;
        if (!EngineObject.Exists(content)) return;
        for (var i = 0; i < content.childCount; i++)
        {
            var child = content.GetChild(i);
            var scale = i == index ? scaleItem.scaleTo : scaleItem.scaleNormal;
            Tweens.Kill(child);
            if (immediate) child.localScale = new Vector3(scale);
            else child.TweenScale(scale, scaleItem.time);
        }
    }

    private bool Select(int pageIndex)
    {
        if (points.Length == 0 || screens <= 0) return false;
        index = Math.Clamp(pageIndex, 0, Math.Min(screens, points.Length) - 1);
        // The glide owns the position now; leftover drag speed would fight it.
        if (EngineObject.Exists(scroll)) scroll.StopMovement();
        return true;
    }

    private void Announce(bool immediate)
    {
        UpdateIndicator();
        onPageChanged?.Invoke(index);
        if (scaleItem.enabled) ScaleEffect(index, immediate);
    }

    private float Position
    {
        get
        {
            if (!EngineObject.Exists(scroll)) return 0f;
            return scroll.horizontal ? scroll.horizontalNormalizedPosition : scroll.verticalNormalizedPosition;
        }
        set
        {
            if (!EngineObject.Exists(scroll)) return;
            if (scroll.horizontal) scroll.horizontalNormalizedPosition = value;
            else scroll.verticalNormalizedPosition = value;
        }
    }
}
