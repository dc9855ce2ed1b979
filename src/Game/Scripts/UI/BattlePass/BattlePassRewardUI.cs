using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// One reward cell of a pass row: the reward's picture and amount, a claim button that works only while the reward
/// can be claimed, and the marks of its state (lock, "Claim", claimed).
/// </summary>
[WidgetTemplate]
public sealed class BattlePassRewardUI : Behaviour
{
    public enum State
    {
        LOCKED = 0,
        UNCLAIMABLE = 1,
        CLAIMABLE = 2,
        CLAIMED = 3,
    }

    public const string c_Template = "UI_BattlePassReward";
    public const float c_Width = 300f;
    public const float c_Height = 170f;

    public Image? m_Icon;
    public Text? m_Text;
    public Button? m_ClaimButton;
    public GameObject? m_ClaimedContainer;
    public GameObject? m_ClaimableContainer;
    public GameObject? m_LockContainer;
    public BattlePassType m_PassType;
    public int m_LevelIndex;
    public bool m_IsPremium;
    public State m_State;

    /// <summary>The cell's identity and picture; the amount shows only when the reward has one.</summary>
    public void Init(BattlePassType _PassType, int _LevelIndex, bool _IsPremium, string? _Icon, bool _HasAmount, string _AmountText)
    {
        m_PassType = _PassType;
        m_LevelIndex = _LevelIndex;
        m_IsPremium = _IsPremium;
        if (m_Icon is not null)
        {
            m_Icon.sprite = _Icon;
            // A reward without an amount (a booster) stands in the middle of its cell.
            m_Icon.GetComponent<RectTransform>()?.Place(_HasAmount ? 16f : (c_Width - 120f) * 0.5f, 14f, 120f, 120f);
        }
        if (m_Text is not null)
        {
            m_Text.gameObject.SetActive(_HasAmount);
            if (_HasAmount)
            {
                m_Text.text = _AmountText;
                // A word (the hero cell's) takes a smaller size than a number, so it stays on one line.
                m_Text.fontSize = _AmountText.Length <= 4 ? 64f : 40f;
            }
        }
    }

    public void SetState(State _State)
    {
        m_State = _State;
        m_LockContainer?.SetActive(_State == State.LOCKED);
        m_ClaimableContainer?.SetActive(_State == State.CLAIMABLE);
        m_ClaimedContainer?.SetActive(_State == State.CLAIMED);
        if (m_ClaimButton is not null) m_ClaimButton.interactable = _State == State.CLAIMABLE;
    }

    public void OnClaimButton()
    {
        var passes = BattlePassManager.Instance;
        if (passes is null) return;
        if (m_PassType == BattlePassType.WEEKLY) passes.OnWeeklyClaimButton(m_LevelIndex, m_IsPremium);
        else passes.OnMonthlyClaimButton(m_LevelIndex, m_IsPremium);
    }

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(c_Width, c_Height));
            var ui = go.AddComponent<BattlePassRewardUI>();
            // The whole cell takes the tap; its own picture is clear, so a disabled button dims nothing.
            ui.m_ClaimButton = Button(rt, "rounded", new Color(1f, 1f, 1f, 0f), ui.OnClaimButton);
            ui.m_Icon = Picture(Place("Icon", rt.transform, 16f, 14f, 120f, 120f), null, Color.White);
            ui.m_Text = ShadowLabel("Amount", rt.transform, 140f, 20f, 150f, 100f, "", 64f, TextLight);

            var claimed = Place("Claimed", rt.transform, 0f, 0f, c_Width, c_Height);
            Picture(claimed, "rounded", new Color(0.04f, 0.06f, 0.14f, 0.55f));
            Picture(Place("Check", claimed.transform, c_Width - 78f, c_Height - 78f, 70f, 70f), GearIcons.Equipped, Color.White);
            ui.m_ClaimedContainer = claimed.gameObject;

            var claimable = Place("Claimable", rt.transform, 70f, 124f, 160f, 46f);
            Picture(claimable, RunIcons.ButtonGreen, Color.White);
            ShadowLabel("Label", claimable.transform, 0f, 0f, 160f, 42f, "Claim", 34f, TextLight);
            ui.m_ClaimableContainer = claimable.gameObject;

            var locked = Place("Lock", rt.transform, c_Width - 62f, c_Height - 62f, 54f, 54f);
            Picture(locked, GameIcons.Lock, Color.White);
            ui.m_LockContainer = locked.gameObject;
            ui.SetState(State.UNCLAIMABLE);
        });
    }
}
