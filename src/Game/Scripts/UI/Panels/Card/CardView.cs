/*
 * Runs the upgrade screen of one card, kept in m_CardData. Build makes the widgets and wires the
 * pointer events and buttons; Init then takes a card, rebuilds m_CardSteps and calls Refresh for
 * the card's level. Dragging moves the strip, and letting go leads through OnEndDrag and Snap to
 * FinishSnap, which calls Refresh for the step reached. The upgrade button hands the card to
 * CardManager, while PlayUpgrade and Reinit rebuild the screen through Init. m_CanDrag shuts out
 * the pointer during a glide and after closing.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// A card's upgrade screen: its path in steps of ten levels on a strip that is dragged and snaps to a step, the
/// shard progress, the upgrade's soft-currency and shard (or card joker) cost, and the upgrade button; a future
/// step shows the level that opens it instead.
/// </summary>
public sealed class CardView : View<CardView>
{
    /// <summary>One step of the strip: its widget, the strip position that centres it, its level index.</summary>
    public sealed class CardStep
    {
        public CardUpgradeUI? m_CardUI;
        /// <summary>
        /// The negative of the widget's own x, because the strip moves left to bring a step on its
        /// right to the middle: the third step stands at 840, so this is -840.
        /// </summary>
        public float m_ContainerXPos;
        /// <summary>
        /// Counted from 0, so index 19 is shown to the player as level 20.
        /// </summary>
        public int m_LevelIndex;
    }

    /// <summary>The level indexes of the steps: the first of each ten-level tier.</summary>
    static readonly int[] s_StepLevels = { 0, 9, 19, 29 };

    public Text? m_NameText;
    public Text? m_RarityText;
    public string m_CardUIPrefab = CardUpgradeUI.c_Template;
    public RectTransform? m_CardContainer;
    /// <summary>
    /// Distance between the centres of two steps; with widgets 360 wide, 420 leaves a gap of 60.
    /// </summary>
    public float m_CardXOffset = 420f;
    /// <summary>Strip pixels per pointer pixel and second of game time.</summary>
    public float m_ScrollSpeed = 60f;
    /// <summary>
    /// Length of the glide in real seconds; zero or less makes the strip jump to its step at once.
    /// </summary>
    public float m_SnapDuration = 0.25f;
    public Curve m_SnapCurve = Curve.EaseInOut();
    public GameObject? m_ShardContainer;
    public Image? m_ShardFill;
    public Text? m_ShardText;
    public Text? m_PrevLevelText;
    public Image? m_NextLevelImage;
    public Text? m_NextLevelText;
    public Animator? m_DefaultAnimator;
    public string m_DefaultRewardIcon = GameIcons.Star;
    public Animator? m_ThresholdAnimator;
    public string m_ThresholdRewardIcon = RunIcons.BoosterCard;
    public Image? m_UpgradeSCIcon;
    public Text? m_UpgradeSCText;
    public GameObject? m_UpgradeShardContainer;
    public Image? m_UpgradeShardIcon;
    public Text? m_UpgradeShardText;
    public GameObject? m_UpgradeCardJokerContainer;
    public Image? m_UpgradeCardJokerIcon;
    public Text? m_UpgradeCardJokerText;
    public Button? m_UpgradeButton;
    public GameObject? m_LockContainer;
    public Text? m_LockText;
    /// <summary>
    /// True only while the strip may follow the pointer: Init and FinishSnap set it, OnEndDrag and
    /// OnCloseButton clear it.
    /// </summary>
    public bool m_CanDrag;
    public CardData? m_CardData;
    /// <summary>
    /// In strip order, so the first entry has the largest strip position and the last the smallest;
    /// OnDrag takes its limits from that. Null until the first Init, and empty when no step was
    /// built.
    /// </summary>
    public List<CardStep>? m_CardSteps;

    protected override void OnCreated()
    {
        base.OnCreated();
        var currencies = CurrencyManager.Instance;
        if (m_UpgradeShardIcon is not null) m_UpgradeShardIcon.sprite = CardManager.Instance.m_CardShardIcon ?? RunIcons.CardShard;
        if (m_UpgradeSCIcon is not null) m_UpgradeSCIcon.sprite = currencies?.GetCurrencyIcon(GameCurrencyType.Soft);
        if (m_UpgradeCardJokerIcon is not null) m_UpgradeCardJokerIcon.sprite = currencies?.GetCurrencyIcon(GameCurrencyType.CardJoker);
    }

    public override void Show()
    {
        base.Show();
        XPBarView.InstanceIfAny?.Show();
    }

    public override void Hide()
    {
        base.Hide();
        XPBarView.InstanceIfAny?.Hide();
    }

    /// <summary>Shows a card from its current ten-level tier on: one strip step per tier left, the first centred.</summary>
    public void Init(CardData _Card)
    {
        m_CardData = _Card;
        var rarity = CardManager.Instance.GetRarity(_Card.m_Rarity);
        if (m_RarityText is not null) m_RarityText.text = rarity?.m_DisplayName ?? "";
        if (m_NameText is not null) m_NameText.text = _Card.m_DisplayName;
        // The old widgets go first, or they would stay in the strip under the new ones; a widget
        // that no longer exists is passed over.
        if (m_CardSteps is not null)
            for (int i = 0; i < m_CardSteps.Count; i++)
                if (m_CardSteps[i].m_CardUI is { } ui && ui.exists) Objects.Destroy(ui.gameObject);
        m_CardSteps ??= new List<CardStep>();
        m_CardSteps.Clear();
        int level = _Card.GetLevel();
        // From level index 39 on no step is built; the list stays empty, and the drag handlers
        // return early on that.
        if (level + 1 <= 39 && m_CardContainer is not null)
        {
            // Start of the card's current tier, by integer division. With ten levels to a step,
            // level index 12 gives 13 / 10 * 10 - 1 = 9, so the steps are 9, 19 and 29; index 8
            // gives -1, which Max lifts to 0.
            int first = Math.Max((level + 1) / Constants.c_CardStepLevelCount * Constants.c_CardStepLevelCount - 1, 0);
            int index = 0;
            foreach (int stepLevel in s_StepLevels)
            {
                if (stepLevel < first) continue;
                var ui = Objects.Instantiate(m_CardUIPrefab, m_CardContainer.transform)?.GetComponent<CardUpgradeUI>();
                // The position index grows only for a widget that was made, so a failed one leaves
                // no gap in the strip.
                if (ui is null) continue;
                ui.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(index * m_CardXOffset, 0f);
                ui.Init(_Card, stepLevel);
                m_CardSteps.Add(new CardStep { m_CardUI = ui, m_ContainerXPos = -(index * m_CardXOffset), m_LevelIndex = stepLevel });
                index++;
            }
            SetStripX(0f);
        }
        m_CanDrag = true;
        // The card's own level is never below itself, so this shows the upgrade state, or "Max"
        // for a finished card.
        Refresh(level);
    }

    public void Reinit()
    {
        // Reads the level afresh from the card, for when it has changed while the screen kept its
        // card.
        if (m_CardData is not null) Init(m_CardData);
    }

    static string Denied(string _Text, bool _Denied) => _Denied ? GameSystem.GetDeniedText(_Text) : _Text;

    /// <summary>The state of the card as seen from a step: the upgrade of now, the level that opens a future step, or the end.</summary>
    public void Refresh(int _LevelIndex)
    {
        var card = m_CardData;
        if (card is null) return;
        int level = card.GetLevel();
        // Two cases share the lock: a step whose level is still ahead, and a card with no upgrade
        // left. A current step has an index at or below the level and passes through.
        if (level < _LevelIndex || card.IsMax())
        {
            m_UpgradeButton?.gameObject.SetActive(false);
            m_ShardContainer?.SetActive(false);
            m_LockContainer?.SetActive(true);
            // The future step is tested first, so a card at index 12 seen from step 19 reads
            // "Level 20".
            if (m_LockText is not null)
                m_LockText.text = level < _LevelIndex ? "Level " + (_LevelIndex + 1).ToString(CultureInfo.InvariantCulture) : "Max";
            return;
        }
        m_UpgradeButton?.gameObject.SetActive(true);
        m_ShardContainer?.SetActive(true);
        m_LockContainer?.SetActive(false);

        int count = card.GetShardCount(), goal = card.GetShardGoal();
        bool shardsOk = card.IsShardUpgradable();
        if (m_UpgradeShardText is not null) m_UpgradeShardText.text = Denied(IntToStr.Format(goal), !shardsOk);
        if (m_UpgradeSCText is not null) m_UpgradeSCText.text = Denied(IntToStr.Format(card.GetSCPrice()), !card.IsSCUpgradable());
        // With the soft currency there and the shards short, card jokers can stand in for the missing shards.
        bool joker = card.IsSCUpgradable() && !shardsOk && card.IsJokerUpgradable();
        // Shards and jokers share one place in the button, so exactly one of the two costs is on.
        m_UpgradeShardContainer?.SetActive(!joker);
        m_UpgradeCardJokerContainer?.SetActive(joker);
        // Only the missing shards are paid in jokers: 12 shards of a goal of 20 shows 8.
        if (joker && m_UpgradeCardJokerText is not null) m_UpgradeCardJokerText.text = IntToStr.Format(goal - count);
        // A goal of zero shows a full bar and avoids the division.
        if (m_ShardFill is not null) m_ShardFill.fillAmount = goal > 0 ? (float)count / goal : 1f;
        if (m_ShardText is not null) m_ShardText.text = Denied(IntToStr.Format(count) + "/" + IntToStr.Format(goal), !shardsOk);
        // Levels count from 0 in the data and from 1 on screen, hence + 1 for the present level
        // and + 2 for the next.
        if (m_PrevLevelText is not null) m_PrevLevelText.text = (level + 1).ToString(CultureInfo.InvariantCulture);
        if (m_NextLevelText is not null) m_NextLevelText.text = "Lvl." + (level + 2).ToString(CultureInfo.InvariantCulture);
        // The threshold picture announces a next level that completes a tier: at index 8 the next
        // level reads 10, and 10 % 10 is 0.
        if (m_NextLevelImage is not null)
            m_NextLevelImage.sprite = (level + 2) % Constants.c_CardStepLevelCount == 0 ? m_ThresholdRewardIcon : m_DefaultRewardIcon;
        // The joker case is added separately, so the button also works when jokers cover the
        // shards.
        if (m_UpgradeButton is not null) m_UpgradeButton.interactable = joker || card.IsUpgradable();
    }

    /// <summary>A ten-level threshold flashes the view and the first step pulses once it is rebuilt; a normal level just pulses.</summary>
    public void PlayUpgrade(CardData _Card, bool _IsThreshold)
    {
        if (_IsThreshold)
        {
            m_ThresholdAnimator?.SetTrigger(CardUpgradeUI.c_PlayTrigger);
            // The sequence needs an active view to run on; without one the screen is rebuilt at
            // once and the step's pulse is left out.
            if (isActiveAndEnabled) StartSequence(Threshold(_Card));
            else Init(_Card);
            return;
        }
        Init(_Card);
        m_DefaultAnimator?.SetTrigger(CardUpgradeUI.c_PlayTrigger);
    }

    IEnumerator Threshold(CardData _Card)
    {
        // The old steps stay up for 0.2 real seconds while the view's flash begins. Init then
        // replaces the widgets, so the pulse has to come after it to land on the new first step.
        yield return new WaitRealSeconds(0.2f);
        Init(_Card);
        if (m_CardSteps is { Count: > 0 }) m_CardSteps[0].m_CardUI?.PlayUpgrade();
    }

    public void OnUpgradeButton()
    {
        if (m_CardData is not null) CardManager.Instance.OnUpgradeButton(m_CardData);
    }

    float StripX() => m_CardContainer?.anchoredPosition.X ?? 0f;

    void SetStripX(float _X)
    {
        if (m_CardContainer is null) return;
        m_CardContainer.anchoredPosition = new Vector2(_X, m_CardContainer.anchoredPosition.Y);
    }

    /// <summary>The strip follows the pointer, between its last step and its first.</summary>
    public void OnDrag(PointerEventData _Data)
    {
        if (!m_CanDrag || m_CardSteps is not { Count: > 0 }) return;
        float min = m_CardSteps[^1].m_ContainerXPos, max = m_CardSteps[0].m_ContainerXPos;
        // The pointer's movement is scaled by frame time: 10 pixels in a frame of 1/60 second at
        // speed 60 move the strip by 10. The clamp stops it at the first and last steps.
        SetStripX(Math.Clamp(StripX() + _Data.delta.X * Time.deltaTime * m_ScrollSpeed, min, max));
    }

    /// <summary>Let go, the strip glides to the nearest step (the earlier on a tie) and shows that step's state.</summary>
    public void OnEndDrag(PointerEventData _Data)
    {
        if (!m_CanDrag || m_CardSteps is not { Count: > 0 }) return;
        float x = StripX();
        var target = m_CardSteps[0];
        for (int i = 1; i < m_CardSteps.Count; i++)
            if (MathF.Abs(m_CardSteps[i].m_ContainerXPos - x) < MathF.Abs(target.m_ContainerXPos - x)) target = m_CardSteps[i];
        // Closed before the glide starts, so that a new drag can't pull against it; FinishSnap
        // opens it again.
        m_CanDrag = false;
        if (isActiveAndEnabled) StartSequence(Snap(x, target));
        else FinishSnap(target);
    }

    IEnumerator Snap(float _From, CardStep _Target)
    {
        float t = 0f;
        while (t < 1f)
        {
            // Progress is added before the strip is placed, so the first pass already moves it. At
            // 0.25 seconds, a frame of 0.05 adds 0.2; the last pass skips the yield and finishes
            // in the same frame.
            t += m_SnapDuration > 0f ? Time.unscaledDeltaTime / m_SnapDuration : 1f;
            SetStripX(_From + (_Target.m_ContainerXPos - _From) * Math.Clamp(m_SnapCurve.Evaluate(Math.Min(t, 1f)), 0f, 1f));
            if (t < 1f) yield return null;
        }
        FinishSnap(_Target);
    }

    void FinishSnap(CardStep _Target)
    {
        // Sets the exact position, whatever value the curve ended on, before the state of that
        // step is shown.
        SetStripX(_Target.m_ContainerXPos);
        Refresh(_Target.m_LevelIndex);
        m_CanDrag = true;
    }

    public void OnCloseButton()
    {
        // Dragging stays off until the next Init.
        m_CanDrag = false;
        Hide();
    }

    /// <summary>The back key does what the close button does.</summary>
    public override BackKey.Answer OnBackKey() { OnCloseButton(); return BackKey.Answer.Handled; }

    /// <summary>
    /// Gives an object a scale pulse under the shared play trigger. The peak comes at 35% of the
    /// duration: for the level row, 1.12 at 0.14 seconds and back to 1 at 0.4.
    /// </summary>
    static Animator Pulse(GameObject _Go, float _Peak, float _Duration)
    {
        var animator = _Go.AddComponent<Animator>();
        animator.useUnscaledTime = true;
        animator.AddClip(new AnimClip(CardUpgradeUI.c_PlayTrigger).AddLinear("", AnimProperty.Scale, (0f, 1f), (_Duration * 0.35f, _Peak), (_Duration, 1f)));
        return animator;
    }

    public static void Build()
    {
        var card = LargeCard<CardView>("CardView", 200f, 1520f, v => v.OnCloseButton(), out var view);
        view.m_ThresholdAnimator = Pulse(card.gameObject, 1.05f, 0.5f);
        view.m_RarityText = ShadowLabel("Rarity", card.transform, 0f, 30f, 1000f, 60f, "", 44f, new Color(1f, 0.86f, 0.45f));
        view.m_NameText = ShadowLabel("Name", card.transform, 0f, 86f, 1000f, 90f, "", 70f, TextLight);

        // The strip: steps side by side, the one in the middle of the window facing the player.
        var window = Place("Strip", card.transform, 0f, 190f, 1000f, 560f);
        // Clips the strip to 1000 across: the centred step fits whole, and 260 of the 360 of a
        // neighbour on either side remain in view.
        window.gameObject.AddComponent<RectMask>();
        // An invisible surface that takes presses over the whole window, so a drag can also start
        // in the gaps between steps.
        Picture(Rect("Catcher", window.transform).Stretch(), null, new Color(0f, 0f, 0f, 0f), takesPresses: true);
        var events = window.gameObject.AddComponent<PointerEvents>();
        events.onDrag += view.OnDrag;
        events.onEndDrag += view.OnEndDrag;
        // Anchored at the window's centre, so strip position 0 puts the first step in the middle.
        var strip = Rect("Steps", window.transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardUpgradeUI.c_Width, CardUpgradeUI.c_Height));
        view.m_CardContainer = strip;

        // Levels: now, and the next with its reward picture.
        var levels = Place("Levels", card.transform, 200f, 780f, 600f, 150f);
        view.m_DefaultAnimator = Pulse(levels.gameObject, 1.12f, 0.4f);
        var prev = Place("Prev", levels.transform, 0f, 10f, 150f, 130f);
        Picture(prev, "circle", new Color(0.16f, 0.22f, 0.42f));
        view.m_PrevLevelText = ShadowLabel("Text", prev.transform, 0f, 0f, 150f, 130f, "", 64f, TextLight);
        Picture(Place("Arrow", levels.transform, 230f, 45f, 80f, 60f), GameIcons.ArrowRight, Color.White);
        view.m_NextLevelImage = Picture(Place("NextIcon", levels.transform, 380f, 0f, 110f, 110f), null, Color.White);
        view.m_NextLevelText = ShadowLabel("NextText", levels.transform, 330f, 104f, 210f, 50f, "", 40f, new Color(1f, 0.86f, 0.45f));

        // Shard progress.
        var shards = Place("Shards", card.transform, 150f, 960f, 700f, 80f);
        Picture(shards, GameIcons.Pill, Color.White);
        var fill = Picture(Rect("Fill", shards.transform).Stretch(6f, 6f, 6f, 6f), "pill", new Color(0.4f, 0.85f, 1f));
        fill.fillMethod = FillMethod.Horizontal;
        view.m_ShardFill = fill;
        view.m_ShardText = ShadowLabel("Text", shards.transform, 0f, 0f, 700f, 80f, "", 44f, TextLight);
        view.m_ShardContainer = shards.gameObject;

        // The upgrade button with its two costs: soft currency, and shards or card jokers.
        var upgrade = Place("Upgrade", card.transform, 250f, 1090f, 500f, 280f);
        view.m_UpgradeButton = Button(upgrade, RunIcons.ButtonGreen, Color.White, view.OnUpgradeButton);
        ShadowLabel("Label", upgrade.transform, 0f, 16f, 500f, 80f, "Upgrade", 64f, TextLight);
        var costs = Place("Costs", upgrade.transform, 30f, 120f, 440f, 120f);
        view.m_UpgradeSCIcon = Picture(Place("SCIcon", costs.transform, 0f, 20f, 80f, 80f), null, Color.White);
        view.m_UpgradeSCText = ShadowLabel("SC", costs.transform, 84f, 0f, 130f, 120f, "", 50f, TextLight, TextAnchor.MiddleLeft);
        var shardCost = Place("ShardCost", costs.transform, 230f, 0f, 210f, 120f);
        view.m_UpgradeShardIcon = Picture(Place("Icon", shardCost.transform, 0f, 20f, 80f, 80f), null, Color.White);
        view.m_UpgradeShardText = ShadowLabel("Text", shardCost.transform, 84f, 0f, 126f, 120f, "", 50f, TextLight, TextAnchor.MiddleLeft);
        view.m_UpgradeShardContainer = shardCost.gameObject;
        // Lies exactly over ShardCost and starts hidden; Refresh swaps the two.
        var jokerCost = Place("JokerCost", costs.transform, 230f, 0f, 210f, 120f);
        view.m_UpgradeCardJokerIcon = Picture(Place("Icon", jokerCost.transform, 0f, 20f, 80f, 80f), null, Color.White);
        view.m_UpgradeCardJokerText = ShadowLabel("Text", jokerCost.transform, 84f, 0f, 126f, 120f, "", 50f, TextLight, TextAnchor.MiddleLeft);
        view.m_UpgradeCardJokerContainer = jokerCost.gameObject;
        jokerCost.gameObject.SetActive(false);

        // The lock that replaces the upgrade area on a future step or at the last level.
        var lockRt = Place("Lock", card.transform, 200f, 1110f, 600f, 220f);
        Picture(lockRt, GameIcons.Pill, Color.White);
        Picture(Place("Icon", lockRt.transform, 40f, 50f, 120f, 120f), GameIcons.Lock, Color.White);
        view.m_LockText = ShadowLabel("Text", lockRt.transform, 170f, 0f, 400f, 220f, "", 70f, TextLight);
        view.m_LockContainer = lockRt.gameObject;
        lockRt.gameObject.SetActive(false);
    }
}
