using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The level list: rows of levels around the player's, the highest on top, each with its stat bonuses and its
/// unlocks, a bar beside them filled up to where the player stands, the selected hero idling and the player's
/// power. The list scrolls itself to the current level until the player moves it.
/// </summary>
public sealed class XPView : View<XPView>
{
    public Text? m_PowerText;
    public RectTransform? m_BarContainer;
    public Image? m_FillBar;
    public ScrollView? m_XPScrollRect;
    public RectTransform? m_XPLevelContainer;
    public VerticalLayoutGroup? m_XPLayoutGroup;
    public string m_XPLevelUIPrefab = XPLevelUI.c_Template;
    public UISkeleton? m_Skeleton;
    public SkeletalAnimRef m_IdleAnim = new("idle");
    public int m_MinLevelIndex = int.MaxValue;
    public List<XPLevelUI> m_XPLevelUIs = new();
    public bool m_HasMoved;
    public float m_Progress;

    bool m_Scrolling;

    protected override void OnCreated()
    {
        base.OnCreated();
        // The rows are centred on their level: half a row of room at the bottom, half a row less at the top.
        float h = Templates.Has(m_XPLevelUIPrefab) ? XPLevelUI.c_Height : 0f;
        if (m_XPLayoutGroup is not null)
        {
            var p = m_XPLayoutGroup.padding;
            m_XPLayoutGroup.padding = new Padding(p.left, -MathF.Round(h / 2f), p.right, MathF.Round(h / 2f));
        }
        if (m_XPScrollRect is not null) m_XPScrollRect.onValueChanged += OnScrollValueChanged;
    }

    protected override void OnDestroySpecific()
    {
        if (m_XPScrollRect is not null) m_XPScrollRect.onValueChanged -= OnScrollValueChanged;
        base.OnDestroySpecific();
    }

    public override void Show()
    {
        base.Show();
        var hero = AllyManager.Instance.m_SelectedAlly;
        if (m_Skeleton is null || hero is null) return;
        SkeletalAnimSystem.SwapSkeleton(m_Skeleton.skeleton, FigureLibrary.Get(hero.m_SkeletonData), null);
        SkeletalAnimSystem.PlayAnim(m_Skeleton.skeleton, m_IdleAnim, 0, true);
    }

    public void Clear()
    {
        DestroyAll(m_XPLevelUIs);
        m_HasMoved = false;
        m_MinLevelIndex = int.MaxValue;
    }

    public XPLevelUI? RegisterLevel(int _LevelIndex)
    {
        if (m_XPLevelContainer is null) return null;
        var ui = Objects.Instantiate(m_XPLevelUIPrefab, m_XPLevelContainer.transform)?.GetComponent<XPLevelUI>();
        if (ui is null) return null;
        ui.Init(_LevelIndex);
        m_XPLevelUIs.Add(ui);
        m_MinLevelIndex = Math.Min(m_MinLevelIndex, _LevelIndex);
        return ui;
    }

    public void SetPower(int _Power)
    {
        if (m_PowerText is not null) m_PowerText.text = IntToStr.Format(_Power);
    }

    /// <summary>
    /// Where the player stands: the bar's fill and the scroll target, counted in rows from the lowest level, and the
    /// rows below the current level full, the current one at the fraction, the ones above empty.
    /// </summary>
    public void SetProgress(int _CurrentLevel, float _Fraction)
    {
        int n = m_XPLevelUIs.Count;
        if (n == 0) return;
        float a = 1f / n;
        float b = a * _Fraction + a * (_CurrentLevel - m_MinLevelIndex);
        m_Progress = b - 0.25f * a;
        if (m_FillBar is not null) m_FillBar.fillAmount = Math.Clamp(b + 0.5f * a, 0f, 1f);
        for (int i = 0; i < n; i++)
        {
            int level = m_MinLevelIndex + i;
            if (level < _CurrentLevel) m_XPLevelUIs[i].Refresh(1f, true);
            else if (level == _CurrentLevel) m_XPLevelUIs[i].Refresh(_Fraction, true);
            else m_XPLevelUIs[i].Refresh(0f, false);
        }
    }

    /// <summary>The player moved the list: the automatic scroll stops until the list is rebuilt.</summary>
    public void OnScrollValueChanged(Vector2 _Position)
    {
        if (!m_Scrolling) m_HasMoved = true;
    }

    public void OnCloseButton() => Hide();

    public override BackKey.Answer OnBackKey()
    {
        OnCloseButton();
        return BackKey.Answer.Handled;
    }

    /// <summary>The bar follows the rows' container; the list holds the current level in view until dragged.</summary>
    protected override void OnLateUpdate()
    {
        if (m_BarContainer is not null && m_XPLevelContainer is not null)
        {
            var at = m_BarContainer.anchoredPosition;
            m_BarContainer.anchoredPosition = new Vector2(at.X, m_XPLevelContainer.anchoredPosition.Y);
            m_BarContainer.sizeDelta = new Vector2(m_BarContainer.sizeDelta.X, m_XPLevelContainer.rect.height);
        }
        if (m_HasMoved || m_XPScrollRect is null) return;
        m_Scrolling = true;
        m_XPScrollRect.verticalNormalizedPosition = m_Progress;
        m_Scrolling = false;
    }

    public static void Build()
    {
        var card = LargeCard<XPView>("XPView", 150f, 1620f, v => v.OnCloseButton(), out var view);
        ShadowLabel("Title", card.transform, 0f, 30f, 1000f, 100f, "Player level", 70f, TextLight);

        var stage = Place("Stage", card.transform, 30f, 160f, 320f, 520f);
        Picture(stage, "rounded", new Color(0.06f, 0.09f, 0.2f, 0.7f));
        view.m_Skeleton = Place("Figure", stage.transform, 20f, 30f, 280f, 380f).gameObject.AddComponent<UISkeleton>();
        ShadowLabel("PowerTitle", stage.transform, 0f, 410f, 320f, 50f, "Power", 38f, new Color(1f, 0.86f, 0.45f));
        view.m_PowerText = ShadowLabel("Power", stage.transform, 0f, 455f, 320f, 60f, "", 52f, TextLight);

        var list = Place("Levels", card.transform, 370f, 160f, 610f, 1430f);
        // The rows take no presses of their own: the list's own face catches the drags.
        Picture(list, null, new Color(0f, 0f, 0f, 0f), takesPresses: true);
        var content = ScrollColumn(list, new Padding(30f, 0f, 0f, 0f), 0f, out var scroll);
        view.m_XPScrollRect = scroll;
        view.m_XPLevelContainer = content;
        view.m_XPLayoutGroup = content.GetComponent<VerticalLayoutGroup>();

        // The bar beside the rows, filled from the bottom up to the player's level.
        var bar = Rect("Bar", list.transform);
        bar.anchorMin = Vector2.Zero;
        bar.anchorMax = Vector2.Zero;
        bar.pivot = Vector2.Zero;
        bar.anchoredPosition = new Vector2(4f, 0f);
        bar.sizeDelta = new Vector2(18f, 0f);
        Picture(bar, GameIcons.Pill, Color.White);
        var fill = Picture(Rect("Fill", bar.transform).Stretch(3f, 3f, 3f, 3f), "pill", new Color(1f, 0.8f, 0.3f));
        fill.fillMethod = FillMethod.Vertical;
        view.m_FillBar = fill;
        view.m_BarContainer = bar;
    }
}
