using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// One level of a pass: its number under the pass's step word ("Day", "Lvl"), its free half and its premium half,
/// each holding a reward cell with a background that darkens once claimed and a glow while claimable, and an overlay
/// while the level is still ahead.
/// </summary>
[WidgetTemplate]
public sealed class BattlePassLevelUI : Behaviour
{
    public const string c_Template = "UI_BattlePassLevel";
    public const float c_Width = 800f;
    public const float c_Height = 196f;

    public GameObject? m_MainContainer;
    public Text? m_StepText;
    public Text? m_LevelText;
    public string m_RewardUIPrefab = BattlePassRewardUI.c_Template;
    public GameObject? m_PassiveContainer;
    public RectTransform? m_NormalContainer;
    public GameObject? m_NormalClaimableContainer;
    public Image? m_NormalColorImage;
    public Color m_NormalUnclaimedColor = new(0.2f, 0.36f, 0.7f);
    public Color m_NormalClaimedColor = new(0.12f, 0.17f, 0.3f);
    public RectTransform? m_PremiumContainer;
    public GameObject? m_PremiumClaimableContainer;
    public Image? m_PremiumColorImage;
    public Color m_PremiumUnclaimedColor = new(0.72f, 0.46f, 0.12f);
    public Color m_PremiumClaimedColor = new(0.3f, 0.22f, 0.12f);
    public BattlePassType m_PassType;
    public int m_LevelIndex;
    public BattlePassRewardUI? m_NormalRewardUI;
    public BattlePassRewardUI? m_PremiumRewardUI;

    public void Init(BattlePassType _PassType, string _StepText, int _LevelIndex)
    {
        m_PassType = _PassType;
        m_LevelIndex = _LevelIndex;
        if (m_StepText is not null) m_StepText.text = _StepText;
        if (m_LevelText is not null) m_LevelText.text = (_LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Replaces the free or the premium cell with a new one for this reward.</summary>
    public void SetRewardUI(bool _IsPremium, string? _Icon, bool _HasAmount, string _AmountText)
    {
        var old = _IsPremium ? m_PremiumRewardUI : m_NormalRewardUI;
        if (old is not null && old.exists) Objects.Destroy(old.gameObject);
        var ui = Spawn<BattlePassRewardUI>(m_RewardUIPrefab, _IsPremium ? m_PremiumContainer : m_NormalContainer);
        ui?.Init(m_PassType, m_LevelIndex, _IsPremium, _Icon, _HasAmount, _AmountText);
        if (_IsPremium) m_PremiumRewardUI = ui;
        else m_NormalRewardUI = ui;
    }

    /// <summary>The overlay while the level is ahead, and each half's state, glow and colour.</summary>
    public void Refresh(bool _IsReached, BattlePassRewardUI.State _NormalState, BattlePassRewardUI.State _PremiumState)
    {
        m_PassiveContainer?.SetActive(!_IsReached);
        RefreshHalf(m_NormalRewardUI, m_NormalClaimableContainer, m_NormalColorImage, m_NormalUnclaimedColor, m_NormalClaimedColor, _NormalState);
        RefreshHalf(m_PremiumRewardUI, m_PremiumClaimableContainer, m_PremiumColorImage, m_PremiumUnclaimedColor, m_PremiumClaimedColor, _PremiumState);
    }

    static void RefreshHalf(BattlePassRewardUI? _Cell, GameObject? _Glow, Image? _Back, Color _Unclaimed, Color _Claimed, BattlePassRewardUI.State _State)
    {
        _Cell?.SetState(_State);
        _Glow?.SetActive(_State == BattlePassRewardUI.State.CLAIMABLE);
        if (_Back is not null) _Back.color = _State == BattlePassRewardUI.State.CLAIMED ? _Claimed : _Unclaimed;
    }

    /// <summary>Shows or hides the row's content (the row keeps its place in the list).</summary>
    public void EnableMainContainer(bool _Visible)
    {
        if (m_MainContainer is not null && m_MainContainer.activeSelf != _Visible) m_MainContainer.SetActive(_Visible);
    }

    public bool IsMainContainerShown() => m_MainContainer is { activeSelf: true };

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(c_Width, c_Height);
            go.AddComponent<LayoutElement>().preferredHeight = c_Height;
            var ui = go.AddComponent<BattlePassLevelUI>();
            var main = Rect("Main", rt.transform).Stretch();
            ui.m_MainContainer = main.gameObject;
            Picture(Place("Back", main.transform, 0f, 4f, c_Width, c_Height - 8f), "rounded", new Color(0.06f, 0.09f, 0.22f, 0.9f));

            var badge = Place("Badge", main.transform, 12f, 18f, 130f, c_Height - 36f);
            Picture(badge, GameIcons.Pill, Color.White);
            ui.m_StepText = Label(Place("Step", badge.transform, 0f, 10f, 130f, 44f), "", 34f, new Color(1f, 0.86f, 0.45f));
            ui.m_LevelText = Label(Place("Level", badge.transform, 0f, 50f, 130f, 80f), "", 66f, TextLight);

            Half(main, "Free", 154f, out ui.m_NormalContainer, out ui.m_NormalClaimableContainer, out ui.m_NormalColorImage, ui.m_NormalUnclaimedColor);
            Half(main, "Premium", 480f, out ui.m_PremiumContainer, out ui.m_PremiumClaimableContainer, out ui.m_PremiumColorImage, ui.m_PremiumUnclaimedColor);

            // The overlay of a level still ahead dims the whole row.
            var passive = Place("Passive", main.transform, 0f, 4f, c_Width, c_Height - 8f);
            Picture(passive, "rounded", new Color(0.02f, 0.03f, 0.08f, 0.55f));
            ui.m_PassiveContainer = passive.gameObject;
        });
    }

    /// <summary>One half of the row: the glow behind, the coloured background and the cell's place.</summary>
    static void Half(RectTransform _Main, string _Name, float _X, out RectTransform _Container, out GameObject _Glow, out Image _Back, Color _Color)
    {
        const float w = BattlePassRewardUI.c_Width + 16f, h = BattlePassRewardUI.c_Height + 6f;
        float y = (c_Height - h) * 0.5f;
        var glow = Place(_Name + "Glow", _Main.transform, _X - 7f, y - 7f, w + 14f, h + 14f);
        Picture(glow, "rounded", new Color(1f, 0.85f, 0.3f));
        glow.gameObject.SetActive(false);
        _Glow = glow.gameObject;
        _Back = Picture(Place(_Name + "Back", _Main.transform, _X, y, w, h), "rounded", _Color);
        _Container = Place(_Name, _Main.transform, _X, y, w, h);
    }
}
