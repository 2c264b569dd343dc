// The worlds scene: one card per category, an open card's level rows, the badge flight after a
// finished category and the champion hand-off once every category is done.
using System.Collections;
using System.Numerics;
using KORVANE.THEMES;
using Quillix.Engine;
using Quillix.Engine.Effects;
using Quillix.Engine.Tweening;
using Quillix.Engine.UI;

namespace Quillix.Game;

public partial class WorldController : BaseController
{
    public const float CardDelay = 0.1f;
    public const float CardGrowSeconds = 0.7f;
    public const float BadgeFlightSeconds = 1f;
    public const float BadgeStartScale = 5f;

    /// <summary>Room left above a card scrolled into view.</summary>
    public const float CardMargin = 24f;

    public static WorldController? instenceWorld;

    static WorldController() => GameState.Register(static () => instenceWorld = null);

    public Transform? _categoryContainer;
    public Prefab<VerticalLayoutGroup>? _levelsParent;
    public Prefab<Worlds>? _categoryPrefabs;
    public Prefab<WorldItem>? _sectionPrefabs;
    public GameObject? _particleGroup;
    public ToggleGroup? toggleGroup;
    public ScrollRect? scrollRect;
    public List<LayoutElement> levelsList = new();
    public List<Worlds> WorldList = new();
    public int totalWorld;
    public int totalLevel;
    public Image? BadgeCopy;

    /// <summary>True once the cards are built and the opening move (open, badge or champion) has started.</summary>
    public bool isBuilt { get; private set; }

    private Coroutine? _building;
    private Tween? _scroll;

    protected override void Awake()
    {
        base.Awake();
        instenceWorld = this;
    }

    // The header starts the build when the scene has loaded; if it has not by the first frame, the
    // scene starts itself, so the map never stays empty.
    protected override void Start()
    {
        base.Start();
        if (_building is null && !isBuilt) LoadCategoryScene();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _scroll?.Kill();
        if (ReferenceEquals(instenceWorld, this)) instenceWorld = null;
    }

    /// <summary>Builds the map once per scene load; a second call while it builds or after is ignored.</summary>
    public void LoadCategoryScene()
    {
        if (_building is not null || isBuilt) return;
        // The banner is hidden here once the ad manager exists.
        isShowBanner = false;
        levelsList = new List<LayoutElement>();
        WorldList = new List<Worlds>();
        _building = StartCoroutine(CreateWorld());
    }

    private IEnumerator CreateWorld()
    {
        if (GameData_Deserialize.GameData is null)
        {
            _ = GameData_Deserialize.instance;
            yield return new WaitUntil(static () => GameData_Deserialize.GameData is not null);
        }
        // A newer, shorter catalogue may leave stored cursors past its end.
        CUtils.ClampUnlockedCursor();
        CUtils.ClampActiveCursor();

        totalWorld = GameData_Deserialize.Total_Categories();
        for (var i = 0; i < totalWorld; i++)
        {
            if (_categoryPrefabs is null || _categoryContainer is null) break;
            var card = _categoryPrefabs.Instantiate(_categoryContainer);
            card.transform.localScale = Vector3.Zero;
            card.Index = i;
            WorldList.Add(card);
            var title = GameData_Deserialize.Get_Category_Name(i);
            card.gameObject.name = "Card" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (card.WorldName is not null) card.WorldName.text = title;
            if (card.Badge is not null) card.Badge.sprite = AssetsDatabase.GetGameDataCategoryImage(title);
            card.TotalLevel = GameData_Deserialize.Total_Levels(i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            card.LevelContainer();
            yield return new WaitForSeconds(CardDelay);
            if (Exists(card)) card.transform.TweenScale(1f, CardGrowSeconds).SetEase(Ease.Linear);
        }

        _building = null;
        isBuilt = true;
        var uc = Prefs.Unlocked_Category;
        if (!Prefs.AreYouChampion && totalWorld > 0 && uc == totalWorld)
        {
            Const.WinStatus = false;
            ScrollTo(0f, 1f, 0.2f);
            Prefs.Active_Category = 0;
            Prefs.Active_Level = 0;
            Sound.Click();
            DialogController.instance?.ShowDialog(DialogType.Champion, DialogShow.REPLACE_CURRENT);
        }
        else if (!Prefs.AreYouChampion && Const.WinStatus && uc >= 1 && uc - 1 < WorldList.Count)
        {
            Const.WinStatus = false;
            ScrollToCard(uc - 1, 1f, 0.2f);
            DisplayCurrentWord(uc - 1);
        }
        else
        {
            var active = Prefs.Active_Category;
            // A locked card would only toast; the stored cursor never points there in play.
            if (active >= 0 && active < WorldList.Count && WorldList[active].state != MapState.Locked && WorldList[active].WorldToggle is { } toggle)
                toggle.isOn = true;
            ScrollToCard(active, 0.5f, 0.2f);
        }
    }

    /// <summary>Makes the (hidden) level list of <paramref name="card"/> right after it in the list.</summary>
    public GameObject? AddLevelList(Worlds card)
    {
        if (_levelsParent is null || _categoryContainer is null) return null;
        var list = _levelsParent.Instantiate(_categoryContainer);
        var go = list.gameObject;
        go.name = card.Index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        go.transform.SetSiblingIndex(card.transform.GetSiblingIndex() + 1);
        go.transform.localScale = Vector3.One;
        levelsList.Add(go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>());
        go.SetActive(false);
        return go;
    }

    public void CreateLevel(int categoryNo, Transform levelParent)
    {
        var levels = GameData_Deserialize.Get_Levels(categoryNo);
        totalLevel = levels.Length;
        if (totalLevel == 0 || _sectionPrefabs is null) return;
        var layout = levelParent.GetComponent<VerticalLayoutGroup>();
        var height = 0f;
        for (var i = 0; i < levels.Length; i++)
        {
            var row = _sectionPrefabs.Instantiate(levelParent);
            row.world = categoryNo;
            row.SetParentTransform(levelParent.gameObject);
            foreach (var icon in new[] { row.playLock, row.playUnlock, row.playComplete })
                if (icon is not null) icon.gameObject.SetActive(false);
            row.gameObject.name = levels[i].ln;
            if (i == levels.Length - 1) row.line?.SetActive(false);
            row.gameObject.SetActive(true);
            row.Set();
            var rowHeight = row.GetComponent<LayoutElement>()?.preferredHeight ?? row.transform.sizeDelta.Y;
            height += rowHeight + (layout?.spacing ?? 0) + (layout?.padding.top ?? 0) + (layout?.padding.bottom ?? 0);
        }
        var element = levelParent.GetComponent<LayoutElement>() ?? levelParent.gameObject.AddComponent<LayoutElement>();
        element.preferredHeight = height;
    }

    /// <summary>The badge flight, sparkle and shake for the category <paramref name="index"/> just finished.</summary>
    public void DisplayCurrentWord(int index)
    {
        if (index < 0 || index >= WorldList.Count) return;
        var card = WorldList[index];
        if (BadgeCopy is null || card.Badge is null)
        {
            Finish();
            return;
        }
        var copy = BadgeCopy.transform;
        var badge = card.Badge.transform;
        BadgeCopy.sprite = card.Badge.sprite;
        BadgeCopy.gameObject.SetActive(true);
        copy.sizeDelta = badge.rectSize;
        copy.localScale = new Vector3(BadgeStartScale);
        var from = copy.position;
        // Under reduced motion the badge fades in on its card instead of flying there, in the same time.
        var still = Motion.Reduced;
        var shown = BadgeCopy.color;
        // The card moves with the scroll meanwhile, so the flight follows where its badge is now.
        var progress = 0f;
        Tweens.To(() => progress, v =>
        {
            progress = v;
            if (!Exists(copy) || !Exists(badge)) return;
            if (still)
            {
                copy.position = badge.position;
                copy.localScale = Vector3.One;
                BadgeCopy.color = shown.WithAlpha(shown.a * Math.Min(1f, v * BadgeFlightSeconds / Accessibility.FadeSeconds));
                return;
            }
            copy.position = Vector2.Lerp(from, badge.position, v);
            copy.localScale = new Vector3(BadgeStartScale + (1f - BadgeStartScale) * v);
        }, 1f, BadgeFlightSeconds).SetEase(Ease.OutQuad).SetTarget(copy).OnComplete(() =>
        {
            if (Exists(copy))
            {
                copy.gameObject.SetActive(false);
                BadgeCopy.color = shown;
            }
            if (!Exists(card)) return;
            if (!still) card.particle?.Play();
            Sound.Live?.Play(Sound.Others.Badge, Sound.BUTTON_VOL);
            if (!still) _particleGroup?.SetActive(true);
            if (card.isDone is not null)
            {
                card.isDone.gameObject.SetActive(true);
                if (still)
                {
                    card.isDone.transform.localScale = Vector3.One;
                    Motion.FadeIn(card.isDone.transform);
                }
                else
                {
                    card.isDone.transform.localScale = new Vector3(1.5f);
                    card.isDone.transform.TweenScale(1f, 2f).SetEase(Ease.OutBack);
                }
            }
            if (card.BadgeBG is not null) Shake(card.BadgeBG.transform);
            Finish();
        });

        void Finish()
        {
            var uc = Prefs.Unlocked_Category;
            if (uc < totalWorld && uc < WorldList.Count && WorldList[uc].WorldToggle is { } next)
                next.isOn = index < totalWorld - 1;
        }
    }

    /// <summary>Scrolls the list to a normalised vertical position (1 = top) after a delay.</summary>
    public void ScrollTo(float normalized, float seconds, float delay)
    {
        if (scrollRect is null) return;
        var rect = scrollRect;
        _scroll?.Kill();
        _scroll = Tweens.To(() => rect.verticalNormalizedPosition, v =>
        {
            if (Exists(rect)) rect.verticalNormalizedPosition = v;
        }, Math.Clamp(normalized, 0f, 1f), seconds).SetDelay(delay).SetTarget(rect);
    }

    /// <summary>
    /// Scrolls so that card <paramref name="index"/> sits at the top of the view. The target is measured
    /// every step, so level lists opening or closing meanwhile do not leave the card out of view.
    /// </summary>
    public void ScrollToCard(int index, float seconds, float delay)
    {
        if (scrollRect is null || index < 0 || index >= WorldList.Count) return;
        var rect = scrollRect;
        var card = WorldList[index];
        _scroll?.Kill();
        var start = float.NaN;
        var progress = 0f;
        _scroll = Tweens.To(() => progress, v =>
        {
            progress = v;
            if (!Exists(rect) || !Exists(card)) return;
            if (float.IsNaN(start)) start = rect.verticalNormalizedPosition;
            rect.verticalNormalizedPosition = start + (CardPosition(card) - start) * v;
        }, 1f, seconds).SetDelay(delay).SetTarget(rect);
    }

    /// <summary>The normalised vertical position (1 = top) that brings <paramref name="card"/> to the top of the view.</summary>
    public float CardPosition(Worlds card)
    {
        if (scrollRect?.content is not { } content || scrollRect.viewport is not { } viewport || !Exists(card)) return 1f;
        var c = content.WorldRect();
        var scrollable = c.height - viewport.WorldRect().height;
        if (scrollable <= 0f) return 1f;
        var fromTop = c.yMax - card.transform.WorldRect().yMax - CardMargin;
        return Math.Clamp(1f - fromTop / scrollable, 0f, 1f);
    }

    // A fading shake there and back, twice: ten random nudges of up to 5 px shrinking to nothing.
    private static void Shake(Transform holder)
    {
        if (Motion.Reduced)
        {
            Motion.Dip(holder);
            return;
        }
        var home = holder.anchoredPosition;
        var seq = Tweens.Sequence().SetTarget(holder);
        for (var round = 0; round < 2; round++)
            for (var i = 0; i < 10; i++)
            {
                var strength = 5f * (1f - i / 10f);
                var angle = GameRandom.Range(0f, MathF.PI * 2f);
                var nudge = home + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * strength;
                seq.Append(holder.TweenAnchorPos(i == 9 ? home : nudge, 0.1f));
            }
        seq.OnComplete(() =>
        {
            if (Exists(holder)) holder.anchoredPosition = home;
        });
    }
}
