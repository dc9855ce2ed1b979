using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The level-up card pick: the hero's artwork, the offered cards, a take-all and a reroll video, and a control
/// that makes the screen see-through while held so the board can be looked at. The game is paused meanwhile,
/// so everything here runs on unscaled time; the pick holds its pause until a card is taken.
/// </summary>
public sealed class CardChoiceView : View<CardChoiceView>
{
    /// <summary>The pick holds the game paused until a card is taken: the back key does nothing over it.</summary>
    public override bool holdsPauseUntilAnswered => true;

    public Image? m_Artwork;
    public RectTransform? m_CardContainer;
    public string m_CardUIPrefab = CardUI.c_Template;
    /// <summary>Seconds of the see-through fade.</summary>
    public float m_BoardDuration = 0.2f;
    public RVButton? m_TakeAllRVButton;
    public Text? m_TakeAllRVCountText;
    public RVButton? m_RerollRVButton;
    public Sequence? m_BoardCoroutine;
    public List<CardUI>? m_CardUIs;
    /// <summary>Widgets of earlier picks, hidden, for the next pick to show again: a pick makes none once the first picks made theirs.</summary>
    readonly List<CardUI> m_SpareCardUIs = new();

    RVButton.OnRVStateChanged? m_OnTakeAll, m_OnReroll;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (m_TakeAllRVButton is not null) m_TakeAllRVButton.onRVDone += m_OnTakeAll ??= OnTakeAllGranted;
        if (m_RerollRVButton is not null) m_RerollRVButton.onRVDone += m_OnReroll ??= OnRerollGranted;
    }

    protected override void OnDestroySpecific()
    {
        if (m_TakeAllRVButton is not null && m_OnTakeAll is not null) m_TakeAllRVButton.onRVDone -= m_OnTakeAll;
        if (m_RerollRVButton is not null && m_OnReroll is not null) m_RerollRVButton.onRVDone -= m_OnReroll;
        base.OnDestroySpecific();
    }

    static void OnTakeAllGranted() => CardManager.Instance.OnTakeAllRVGranted();
    static void OnRerollGranted() => CardManager.Instance.OnRerollRVGranted();

    public override void Show()
    {
        base.Show();
        // A pick opens fully opaque, whatever the last one was left at.
        if (m_BoardCoroutine is not null) StopSequence(m_BoardCoroutine);
        m_BoardCoroutine = null;
        m_TakeAllRVButton?.SetInteractable(true);
        m_RerollRVButton?.SetInteractable(true);
    }

    public void SetArtwork(string? _Sprite)
    {
        if (m_Artwork is not null) m_Artwork.sprite = _Sprite;
    }

    /// <summary>Shows an offered card after the others: a widget an earlier pick left, made fresh again, or a new one.</summary>
    public CardUI? RegisterCard(CardData _Card)
    {
        if (m_CardContainer is null) return null;
        CardUI? ui = null;
        while (ui is null && m_SpareCardUIs.Count > 0)
        {
            var spare = m_SpareCardUIs[0];
            m_SpareCardUIs.RemoveAt(0);
            if (spare.exists && spare.transform.parent == m_CardContainer.transform) ui = spare;
        }
        if (ui is not null)
        {
            ui.transform.SetAsLastSibling();
            ui.gameObject.SetActive(true);
            ui.ResetLook();
        }
        else ui = Pools.BuildPrepared(m_CardUIPrefab, m_CardContainer.transform)?.GetComponent<CardUI>();
        if (ui is null) return null;
        ui.Init(_Card, false);
        (m_CardUIs ??= new List<CardUI>()).Add(ui);
        return ui;
    }

    /// <summary>
    /// Makes the widgets of a pick of <paramref name="_Count"/> cards ahead as the level starts (see
    /// <see cref="Pools.Prepare"/>): the first pick takes them as widgets built then, and makes none.
    /// </summary>
    public void PrepareCards(int _Count)
    {
        int shown = m_SpareCardUIs.Count + (m_CardUIs?.Count ?? 0);
        int have = shown + Pools.UnbornCount(m_CardUIPrefab);
        if (have < _Count) Pools.Prepare(m_CardUIPrefab, _Count - have, s_PrepareDescription);
        // The canvas's draw list makes room for the cards that will come under it, so the first pick grows none.
        if (shown < _Count && Pools.PeekUnborn<CardUI>(m_CardUIPrefab) is { } card)
            GetComponent<Canvas>()?.MakeRoomFor((_Count - shown) * Canvas.NodesOf(card.gameObject));
    }

    // A card made ahead takes its description's lists with it: the pick lays its text out in several lines.
    static readonly Action<GameObject> s_PrepareDescription = static _Card => _Card.GetComponent<CardUI>()?.m_DescText?.PrepareLines(CardUI.c_DescPiecesAhead);

    /// <summary>Takes every card off the pick: their widgets are hidden and kept for the next pick.</summary>
    public void ClearCards()
    {
        if (m_CardUIs is null) return;
        for (int i = 0; i < m_CardUIs.Count; i++)
        {
            if (m_CardUIs[i] is not { } ui || !ui.exists) continue;
            ui.gameObject.SetActive(false);
            m_SpareCardUIs.Add(ui);
        }
        m_CardUIs.Clear();
    }

    public List<CardUI> GetCardUIs() => m_CardUIs ??= new List<CardUI>();

    public void PlaySelectAnim(int _Index)
    {
        var ui = At(_Index);
        if (ui is null) return;
        ui.SetButtonEnabled(false);
        ui.PlaySelectAnim();
    }

    public void PlaySkipAnim(int _Index)
    {
        var ui = At(_Index);
        if (ui is null) return;
        ui.SetButtonEnabled(false);
        ui.PlaySkipAnim();
    }

    CardUI? At(int _Index) => m_CardUIs is not null && _Index >= 0 && _Index < m_CardUIs.Count ? m_CardUIs[_Index] : null;

    public void EnableTakeAllRVButton(bool _Enable) => m_TakeAllRVButton?.gameObject.SetActive(_Enable);

    public void SetTakeAllRVCountText(string _Text)
    {
        if (m_TakeAllRVCountText is not null) m_TakeAllRVCountText.text = _Text;
    }

    public void EnableRerollRVButton(bool _Enable) => m_RerollRVButton?.gameObject.SetActive(_Enable);

    public void OnBoardHold() => StartBoardFade(true);
    public void OnBoardRelease() => StartBoardFade(false);

    void StartBoardFade(bool _Hold)
    {
        if (m_BoardCoroutine is not null) StopSequence(m_BoardCoroutine);
        m_BoardCoroutine = isActiveAndEnabled ? StartSequence(BoardFade(_Hold)) : null;
    }

    /// <summary>Only the alpha changes: the cards stay tappable while the screen is see-through.</summary>
    IEnumerator BoardFade(bool _Hold)
    {
        var group = m_Group;
        if (group is null) yield break;
        float start = group.alpha;
        float target = _Hold ? 0f : 1f;
        float t = 0f;
        while (true)
        {
            t += m_BoardDuration > 0f ? Time.unscaledDeltaTime / m_BoardDuration : 1f;
            if (t >= 1f)
            {
                group.alpha = target;
                m_BoardCoroutine = null;
                yield break;
            }
            group.alpha = start + Math.Clamp(t, 0f, 1f) * (target - start);
            yield return null;
        }
    }

    // ---- building -------------------------------------------------------------------------------

    public static void Build()
    {
        var root = ScreenRoot("CardChoiceView", null, FlowScreens.c_PopupOrder, out var group);
        var view = root.AddComponent<CardChoiceView>();
        view.m_Group = group;
        Picture(Rect("Dim", root.transform).Stretch(), null, new Color(0.02f, 0.03f, 0.08f, 0.8f), takesPresses: true);
        view.m_Artwork = Picture(Place("Artwork", root.transform, 140f, 150f, 800f, 270f), null, Color.White);
        ShadowLabel("Title", root.transform, 0f, 436f, DrawList.ReferenceWidth, 120f, "Level up!", 96f, new Color(1f, 0.88f, 0.45f));
        Label(Place("Subtitle", root.transform, 0f, 548f, DrawList.ReferenceWidth, 70f), "Pick a skill", 54f, TextLight);

        var cards = Place("Cards", root.transform, 20f, 640f, DrawList.ReferenceWidth - 40f, CardUI.c_Height + 40f);
        var layout = cards.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 34f;
        layout.childAlignment = TextAnchor.MiddleCenter;
        view.m_CardContainer = cards;

        view.m_RerollRVButton = RVButton.Build(root.transform, "Reroll", 110f, 1290f, 400f, 150f, "Reroll", "card_reroll");
        view.m_TakeAllRVButton = RVButton.Build(root.transform, "TakeAll", 570f, 1290f, 400f, 150f, "Take all", "card_take_all");
        var count = Place("Count", view.m_TakeAllRVButton.transform, 250f, -40f, 150f, 60f);
        Picture(count, GameIcons.Pill, Color.White);
        view.m_TakeAllRVCountText = Label(Rect("Text", count.transform).Stretch(), "", 42f, TextLight);

        var eye = Place("HoldToSee", root.transform, (DrawList.ReferenceWidth - 420f) * 0.5f, 1520f, 420f, 120f);
        Picture(eye, GameIcons.Pill, Color.White, takesPresses: true);
        Picture(Place("Icon", eye.transform, 24f, 16f, 88f, 88f), RunIcons.Eye, Color.White);
        Label(Place("Label", eye.transform, 120f, 0f, 290f, 120f), "Hold: board", 44f, TextLight, TextAnchor.MiddleLeft);
        var events = eye.gameObject.AddComponent<PointerEvents>();
        events.onDown += _ => view.OnBoardHold();
        events.onUp += _ => view.OnBoardRelease();
    }
}
