using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The reward reveal: an optional booster to open first, then each reward card with its texts, one per "Next";
/// with two or more, a summary of them all with "Claim" and, when allowed, the video that doubles them.
/// </summary>
public sealed class RewardView : View<RewardView>
{
    public sealed class Reward
    {
        public string? m_TitleText;
        public string? m_SubtitleText;
        public string? m_BottomText;
        public RewardUI? m_RewardUI;
    }

    public const string c_OpenText = "Open";
    public const string c_NextText = "Next";
    public const string c_ClaimText = "Claim";

    public RawImage? m_BoosterImage;
    public Button? m_Button;
    public Text? m_ButtonText;
    public Text? m_TitleText;
    public Text? m_SubtitleText;
    public Text? m_BottomText;
    public RectTransform? m_SingleRewardContainer;
    public GameObject? m_MultipleRewardParent;
    public RectTransform? m_MultipleRewardContainer;
    public RVButton? m_DoubleRewardButton;
    public bool m_IsOpened;
    public bool m_AllowDoubleReward;
    public bool m_IsEnded;
    public int m_RewardIndex;

    /// <summary>The reveal waits for the player's taps through it: the back key does nothing over it (and never reaches the menu under it).</summary>
    public override BackKey.Answer OnBackKey() => BackKey.Answer.Hold;
    public List<Reward>? m_Rewards;
    public OnRewardEnded? m_EndCallback;

    RVButton.OnRVStateChanged? m_OnDoubleGranted;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_DoubleRewardButton is not null) m_DoubleRewardButton.onRVDone += m_OnDoubleGranted ??= OnDoubleRewardGranted;
    }

    protected override void OnDestroySpecific()
    {
        if (m_DoubleRewardButton is not null && m_OnDoubleGranted is not null) m_DoubleRewardButton.onRVDone -= m_OnDoubleGranted;
        base.OnDestroySpecific();
    }

    /// <summary>No texts, no buttons, no booster picture, no reward card.</summary>
    public void Clear()
    {
        EnableText(m_TitleText, null);
        EnableText(m_SubtitleText, null);
        EnableText(m_BottomText, null);
        m_Button?.gameObject.SetActive(false);
        m_DoubleRewardButton?.gameObject.SetActive(false);
        ClearBoosterTexture();
        if (m_Rewards is not null)
        {
            for (int i = 0; i < m_Rewards.Count; i++)
            {
                var card = m_Rewards[i].m_RewardUI;
                if (card is not null && card.exists) Objects.Destroy(card.gameObject);
            }
            m_Rewards.Clear();
        }
    }

    public void ClearBoosterTexture()
    {
        if (m_BoosterImage is null) return;
        m_BoosterImage.texture = 0;
        m_BoosterImage.gameObject.SetActive(false);
    }

    public void SetBoosterTexture(RenderTexture? _Texture)
    {
        if (m_BoosterImage is null) return;
        m_BoosterImage.texture = _Texture?.id ?? 0;
        m_BoosterImage.gameObject.SetActive(true);
    }

    /// <summary>Adds a reward card: it waits, hidden, in the single-reward place.</summary>
    public void RegisterReward(string? _Title, string? _Subtitle, string? _Bottom, RewardUI _Card)
    {
        m_Rewards ??= new List<Reward>();
        MoveInto(_Card, m_SingleRewardContainer);
        _Card.gameObject.SetActive(false);
        m_Rewards.Add(new Reward { m_TitleText = _Title, m_SubtitleText = _Subtitle, m_BottomText = _Bottom, m_RewardUI = _Card });
    }

    /// <summary>The closed booster: the screen shows with the "Open" button.</summary>
    public void PrepareOpen()
    {
        Show();
        m_IsOpened = false;
        m_IsEnded = false;
        m_RewardIndex = 0;
        m_SingleRewardContainer?.gameObject.SetActive(false);
        m_MultipleRewardParent?.SetActive(false);
        SetButton(c_OpenText);
    }

    /// <summary>
    /// Starts the reveal with the first reward. An opened booster has played its part and goes, so its open lid never
    /// stands behind the reward's texts.
    /// </summary>
    public void PlayRewards(bool _AllowDoubleReward, OnRewardEnded _EndCallback)
    {
        m_BoosterImage?.gameObject.SetActive(false);
        m_AllowDoubleReward = _AllowDoubleReward;
        m_EndCallback = _EndCallback;
        m_IsOpened = true;
        m_IsEnded = false;
        m_RewardIndex = 0;
        m_SingleRewardContainer?.gameObject.SetActive(true);
        m_MultipleRewardParent?.SetActive(false);
        SetButton(c_NextText);
        GoToNextReward();
    }

    /// <summary>The main button: the next reward once opened; before that it opens the booster.</summary>
    public void OnButton()
    {
        if (m_IsOpened)
        {
            GoToNextReward();
            return;
        }
        m_IsOpened = true;
        m_Button?.gameObject.SetActive(false);
        RewardManager.Instance.OnOpenButton();
    }

    public void OnDoubleRewardGranted() => m_EndCallback?.Invoke(true);

    public void GoToNextReward()
    {
        int count = m_Rewards?.Count ?? 0;
        if (m_RewardIndex < count)
        {
            if (m_RewardIndex > 0) m_Rewards![m_RewardIndex - 1].m_RewardUI?.gameObject.SetActive(false);
            var reward = m_Rewards![m_RewardIndex];
            EnableText(m_TitleText, reward.m_TitleText);
            EnableText(m_SubtitleText, reward.m_SubtitleText);
            EnableText(m_BottomText, reward.m_BottomText);
            reward.m_RewardUI?.gameObject.SetActive(true);
            m_RewardIndex++;
            return;
        }
        if (count < 2 || m_IsEnded)
        {
            m_EndCallback?.Invoke(false);
            return;
        }
        m_IsEnded = true;
        m_SingleRewardContainer?.gameObject.SetActive(false);
        m_MultipleRewardParent?.SetActive(true);
        EnableText(m_TitleText, null);
        EnableText(m_SubtitleText, null);
        EnableText(m_BottomText, null);
        for (int i = 0; i < count; i++)
        {
            var card = m_Rewards![i].m_RewardUI;
            if (card is null || !card.exists) continue;
            MoveInto(card, m_MultipleRewardContainer);
            card.gameObject.SetActive(true);
        }
        FitSummary(count);
        if (m_DoubleRewardButton is not null)
        {
            m_DoubleRewardButton.gameObject.SetActive(m_AllowDoubleReward);
            if (m_AllowDoubleReward) m_DoubleRewardButton.SetInteractable(true);
        }
        SetButton(c_ClaimText);
    }

    /// <summary>The summary's place under its header and above the buttons, in reference pixels.</summary>
    public const float c_SummaryTop = 470f, c_SummaryHeight = 820f;
    public const int c_SummaryColumns = 3;
    const float c_SummarySpacing = 34f;

    /// <summary>
    /// The summary's rows stand in their place between the header and the buttons; rows more than it holds shrink
    /// together to fit it, so the cards never climb over the header nor reach the buttons.
    /// </summary>
    void FitSummary(int _Count)
    {
        if (m_MultipleRewardContainer is null) return;
        int rows = Math.Max(1, (_Count + c_SummaryColumns - 1) / c_SummaryColumns);
        float needed = rows * RewardTemplates.c_Height + (rows - 1) * c_SummarySpacing;
        float scale = MathF.Min(1f, c_SummaryHeight / needed);
        // The rows' own height, so they stay centred in the place as they shrink about its middle.
        m_MultipleRewardContainer.sizeDelta = new Vector2(m_MultipleRewardContainer.sizeDelta.X, needed);
        m_MultipleRewardContainer.transform.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>The texts shown for the current entry, for tests and the window title of a screenshot.</summary>
    public string GetButtonText() => m_ButtonText?.text ?? "";

    void SetButton(string _Text)
    {
        m_Button?.gameObject.SetActive(true);
        if (m_ButtonText is not null) m_ButtonText.text = _Text;
    }

    static void EnableText(Text? _Text, string? _Value)
    {
        if (_Text is null) return;
        bool shown = !string.IsNullOrEmpty(_Value);
        _Text.gameObject.SetActive(shown);
        if (shown) _Text.text = _Value!;
    }

    static void MoveInto(RewardUI _Card, RectTransform? _Container)
    {
        if (_Container is null) return;
        _Card.transform.SetParent(_Container.transform, false);
        _Card.transform.localPosition = Vector3.Zero;
        _Card.transform.localScale = Vector3.One;
    }

    // ---- building -------------------------------------------------------------------------------

    /// <summary>The reward screen draws over the end screen and the other popups of a level.</summary>
    public const int c_Order = FlowScreens.c_PopupOrder + 10;

    public static void Build()
    {
        var root = ScreenRoot("RewardView", null, c_Order, out var group);
        var view = root.AddComponent<RewardView>();
        view.m_Group = group;
        Picture(Rect("Dim", root.transform).Stretch(), RunIcons.RewardBackground, Color.White, takesPresses: true);

        var booster = Rect("Booster", root.transform).Stretch();
        view.m_BoosterImage = booster.gameObject.AddComponent<RawImage>();
        view.m_BoosterImage.raycastTarget = false;
        booster.gameObject.SetActive(false);

        view.m_TitleText = ShadowLabel("Title", root.transform, 40f, 300f, 1000f, 120f, "", 86f, TextLight);
        view.m_SubtitleText = ShadowLabel("Subtitle", root.transform, 40f, 420f, 1000f, 90f, "", 60f, new Color(1f, 0.9f, 0.6f));
        view.m_SingleRewardContainer = Rect("Single", root.transform).Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 860f), new Vector2(600f, 700f));
        view.m_SingleRewardContainer.transform.localScale = Vector3.One;
        view.m_BottomText = ShadowLabel("Bottom", root.transform, 40f, 1250f, 1000f, 100f, "", 64f, TextLight);

        var multiple = Rect("Multiple", root.transform).Stretch();
        Label(Place("Header", multiple.transform, 40f, 330f, 1000f, 120f), "Rewards", 86f, TextLight);
        // The rows fill the place between the header and the buttons, three cards to a row, centred in it.
        var row = Rect("Row", multiple.transform).Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, c_SummaryTop + c_SummaryHeight * 0.5f), new Vector2(1040f, c_SummaryHeight));
        var grid = row.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(RewardTemplates.c_Width, RewardTemplates.c_Height);
        grid.spacing = new Vector2(c_SummarySpacing, c_SummarySpacing);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = c_SummaryColumns;
        grid.childAlignment = TextAnchor.MiddleCenter;
        view.m_MultipleRewardContainer = row;
        view.m_MultipleRewardParent = multiple.gameObject;
        multiple.gameObject.SetActive(false);

        var buttonRt = Place("Button", root.transform, 290f, 1500f, 500f, 170f);
        view.m_Button = Button(buttonRt, GameIcons.ButtonOrange, Color.White, view.OnButton);
        view.m_ButtonText = ShadowLabel("Label", buttonRt.transform, 0f, 6f, 500f, 140f, c_NextText, 80f, TextLight);
        buttonRt.gameObject.SetActive(false);

        view.m_DoubleRewardButton = RVButton.Build(root.transform, "DoubleReward", 290f, 1320f, 500f, 150f, "Double it", "double_reward");
        view.m_DoubleRewardButton.gameObject.SetActive(false);
    }
}
