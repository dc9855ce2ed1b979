using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The end of a level: the victory or defeat banner, the lines of what the level earned (experience, pass
/// tokens, a booster), the monthly pass block, and the button that goes on to the rewards.
/// </summary>
public sealed class EndView : View<EndView>, IGameStarted
{
    public GameObject? m_SuccessBanner;
    public GameObject? m_FailureBanner;
    public Button? m_ContinueButton;
    public GameObject? m_RewardPanel;
    public RectTransform? m_RewardContainer;
    public string m_RewardPrefab = UITemplates.c_CurrencyLine;
    public GameObject? m_BattlePassRewardContainer;
    public GameObject? m_BattlePassContainer;
    public GameObject? m_NoBattlePassContainer;
    public Text? m_BattlePassDesc;
    public Image? m_BattlePassCurrencyIcon;
    public Text? m_BattlePassCurrencyText;
    public Action? m_ContinueCallback;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_BattlePassCurrencyIcon is not null) m_BattlePassCurrencyIcon.sprite = BattlePassManager.InstanceIfAny?.m_TokenIcon ?? RunIcons.PassToken;
    }

    public void Init(bool _IsWon, Action? _ContinueCallback)
    {
        m_ContinueCallback = _ContinueCallback;
        m_SuccessBanner?.SetActive(_IsWon);
        m_FailureBanner?.SetActive(!_IsWon);
        if (m_ContinueButton is not null) m_ContinueButton.interactable = true;
    }

    public void EnableRewardPanel(bool _Enable) => m_RewardPanel?.SetActive(_Enable);

    /// <summary>The most reward lines a level's end shows (a chapter's: its experience, its pass tokens and a booster).</summary>
    public const int c_RewardLinesAhead = 3;

    /// <summary>
    /// Makes the end's reward lines ahead as a level starts (see <see cref="Pools.Prepare"/>): the end takes them as
    /// lines built then, and makes none.
    /// </summary>
    void IGameStarted.OnGameStarted() => Pools.PrepareUpTo(m_RewardPrefab, c_RewardLinesAhead);

    public void RegisterReward(string? _Icon, int _Amount)
    {
        if (m_RewardContainer is null) return;
        var line = Pools.BuildPrepared(m_RewardPrefab, m_RewardContainer.transform)?.GetComponent<CurrencyLine>();
        if (line is null) return;
        line.SetIcon(_Icon);
        line.SetCount(_Amount);
    }

    /// <summary>The reward lines registered so far, for tests.</summary>
    public int GetRewardCount() => m_RewardContainer?.transform.childCount ?? 0;

    public void EnableBattlePassReward(bool _Enable) => m_BattlePassRewardContainer?.SetActive(_Enable);

    public void SetBattlePassReward(bool _HasBattlePass, string _Desc, string _RewardText)
    {
        m_BattlePassContainer?.SetActive(_HasBattlePass);
        m_NoBattlePassContainer?.SetActive(!_HasBattlePass);
        if (m_BattlePassDesc is not null) m_BattlePassDesc.text = _Desc;
        if (m_BattlePassCurrencyText is not null) m_BattlePassCurrencyText.text = _RewardText;
    }

    /// <summary>The continue button: once, to the rewards.</summary>
    public void OnContinueButton()
    {
        var callback = m_ContinueCallback;
        if (callback is null) return;
        m_ContinueCallback = null;
        if (m_ContinueButton is not null) m_ContinueButton.interactable = false;
        callback();
    }

    public static void Build()
    {
        var root = ScreenRoot("EndView", null, FlowScreens.c_PopupOrder + 5, out var group);
        var view = root.AddComponent<EndView>();
        view.m_Group = group;
        Picture(Rect("Dim", root.transform).Stretch(), null, new Color(0.02f, 0.03f, 0.08f, 0.78f), takesPresses: true);

        view.m_SuccessBanner = Banner(root.transform, "Success", "Victory!", new Color(0.91f, 0.62f, 0.16f), new Color(1f, 0.95f, 0.7f));
        view.m_FailureBanner = Banner(root.transform, "Failure", "Defeat", new Color(0.72f, 0.2f, 0.22f), new Color(1f, 0.86f, 0.86f));

        var panel = Place("Rewards", root.transform, 110f, 640f, 860f, 420f);
        Picture(panel, GameIcons.Panel, Color.White);
        ShadowLabel("Title", panel.transform, 0f, 30f, 860f, 90f, "Rewards", 64f, TextLight);
        var row = Place("Lines", panel.transform, 30f, 150f, 800f, 200f);
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        view.m_RewardContainer = row;
        view.m_RewardPanel = panel.gameObject;

        var pass = Place("BattlePass", root.transform, 110f, 1100f, 860f, 200f);
        Picture(pass, GameIcons.Panel, new Color(0.85f, 0.7f, 1f));
        var owned = Rect("Owned", pass.transform).Stretch();
        Picture(Place("Crown", owned.transform, 30f, 40f, 110f, 110f), GameIcons.Star, Color.White);
        view.m_BattlePassContainer = owned.gameObject;
        var notOwned = Rect("NotOwned", pass.transform).Stretch();
        Picture(Place("Lock", notOwned.transform, 30f, 40f, 110f, 110f), GameIcons.Lock, Color.White);
        view.m_NoBattlePassContainer = notOwned.gameObject;
        var desc = Label(Place("Desc", pass.transform, 160f, 20f, 440f, 150f), "", 42f, TextLight, TextAnchor.MiddleLeft);
        desc.wrap = true;
        view.m_BattlePassDesc = desc;
        view.m_BattlePassCurrencyIcon = Picture(Place("TokenIcon", pass.transform, 610f, 50f, 90f, 90f), RunIcons.PassToken, Color.White);
        view.m_BattlePassCurrencyText = ShadowLabel("Tokens", pass.transform, 700f, 40f, 150f, 110f, "", 58f, TextLight);
        view.m_BattlePassRewardContainer = pass.gameObject;

        var cont = Place("Continue", root.transform, 290f, 1420f, 500f, 170f);
        view.m_ContinueButton = Button(cont, GameIcons.ButtonOrange, Color.White, view.OnContinueButton);
        ShadowLabel("Label", cont.transform, 0f, 6f, 500f, 140f, "Continue", 72f, TextLight);
    }

    /// <summary>
    /// The outcome's title on a ribbon in its colour: flat, with folded tails, and taking no presses, so that it reads
    /// as a heading and never as a button like Continue under it.
    /// </summary>
    static GameObject Banner(Transform _Parent, string _Name, string _Text, Color _Ribbon, Color _TextColor)
    {
        var rt = Place(_Name, _Parent, 60f, 300f, 960f, 240f);
        Picture(rt, RunIcons.TitleRibbon, _Ribbon);
        ShadowLabel("Label", rt.transform, 0f, 0f, 960f, 180f, _Text, 120f, _TextColor);
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }
}
