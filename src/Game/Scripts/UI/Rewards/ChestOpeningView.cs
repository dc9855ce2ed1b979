using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>One shard reward of a chest: the hero or card, its card's colour and the amount.</summary>
public sealed class ChestShardableReward
{
    public ShardableData m_ShardableData;
    public Color m_BackColor;
    public int m_Amount;

    public ChestShardableReward(ShardableData _ShardableData, Color _BackColor, int _Amount)
    {
        m_ShardableData = _ShardableData;
        m_BackColor = _BackColor;
        m_Amount = _Amount;
    }
}

/// <summary>
/// A chest opening: the screen darkens, the chest rises and grows into place, its lid lifts and one card per reward
/// pops out of it and flies to its slot. While it runs the open button skips to the end; then the collect button
/// shows. Its two buttons are announced through static events; the caller plays it and grants the rewards.
/// </summary>
public sealed class ChestOpeningView : View<ChestOpeningView>
{
    /// <summary>The opening waits for the player's taps: the back key does nothing over it (and never reaches the menu under it).</summary>
    public override BackKey.Answer OnBackKey() => BackKey.Answer.Hold;

    public static event Action? onOpenChestButton;
    public static event Action? onCollectButton;

    public Image? m_DarkFilter;
    /// <summary>Alpha from (x) and to (y).</summary>
    public Vector2 m_DarkFilterAlphaRange = new(0f, 0.88f);
    public float m_DarkFilterAlphaDuration = 0.3f;
    public GameObject? m_OpenContainer;
    public Text? m_OpenText;
    public GameObject? m_CollectContainer;
    public RectTransform? m_ChestContainer;
    public Image? m_TopChestImage;
    public Image? m_BottomChestImage;
    public Vector2 m_ChestFromPos = new(0f, 900f);
    public Vector2 m_ChestToPos = new(0f, 250f);
    public float m_ChestPosDuration = 0.6f;
    public float m_ChestPosScaleFactor = 1.4f;
    public Curve m_ChestPosCurve = Curve.EaseInOut();
    public RectTransform? m_ChestTopPart;
    /// <summary>The lid's local y, closed (x) and open (y).</summary>
    public Vector2 m_ChestTopYRange = new(0f, -110f);
    public float m_ChestTopYDuration = 0.3f;
    public Curve m_ChestTopCurve = Curve.EaseInOut();
    public string m_ShardableRewardUIPrefab = ShardableRewardUI.c_Template;
    public List<RectTransform> m_ShardableSlots = new();
    public float m_ShardableXOffset = 205f;
    public float m_ShardableDelay = 0.2f;
    public float m_ShardableRewardScaleDuration = 0.2f;
    public Curve m_ShardableRewardScaleCurve = Curve.EaseInOut();
    public float m_ShardableRewardStartDelay = 0.15f;
    public float m_ShardableRewardDuration = 0.4f;
    public Curve m_ShardableRewardCurve = Curve.EaseInOut();
    public bool m_IsOpeningChest;
    public List<ShardableRewardUI> m_ShardableRewardUIs = new();

    /// <summary>The sequences of the opening, so a skip stops them and nothing else of the screen.</summary>
    readonly List<Sequence> m_Running = new();

    protected override void OnCreated()
    {
        base.OnCreated();
        SetDarkFilterAlpha(0f);
        m_CollectContainer?.SetActive(false);
    }

    /// <summary>Shows the screen and starts the darkening and the opening together.</summary>
    public void Play(List<ChestShardableReward> _Rewards)
    {
        Show();
        m_OpenContainer?.SetActive(true);
        m_CollectContainer?.SetActive(false);
        Run(Fade());
        Run(Opening(_Rewards));
    }

    void Run(IEnumerator _Routine)
    {
        m_Running.RemoveAll(s => s.isDone);
        if (StartSequence(_Routine) is { } seq) m_Running.Add(seq);
    }

    IEnumerator Fade()
    {
        SetDarkFilterAlpha(0f);
        float t = 0f;
        while (true)
        {
            t += Step(m_DarkFilterAlphaDuration);
            SetDarkFilterAlpha(m_DarkFilterAlphaRange.X + (m_DarkFilterAlphaRange.Y - m_DarkFilterAlphaRange.X) * Math.Clamp(t, 0f, 1f));
            yield return null;
            if (t >= 1f)
            {
                SetDarkFilterAlpha(m_DarkFilterAlphaRange.Y);
                yield break;
            }
        }
    }

    /// <summary>The share of a duration one frame of real time covers; a duration of 0 ends in one frame.</summary>
    static float Step(float _Duration) => _Duration > 0f ? Time.unscaledDeltaTime / _Duration : 1f;

    IEnumerator Opening(List<ChestShardableReward> _Rewards)
    {
        m_IsOpeningChest = true;
        DestroyAll(m_ShardableRewardUIs);
        for (int i = 0; i < _Rewards.Count; i++)
        {
            var ui = Objects.Instantiate(m_ShardableRewardUIPrefab, transform)?.GetComponent<ShardableRewardUI>();
            if (ui is null) continue;
            ui.Init(_Rewards[i].m_ShardableData, _Rewards[i].m_BackColor, _Rewards[i].m_Amount);
            ui.gameObject.SetActive(false);
            m_ShardableRewardUIs.Add(ui);
        }

        // The chest rises and grows into place.
        float t = 0f;
        while (m_ChestContainer is not null)
        {
            t += Step(m_ChestPosDuration);
            float c = Math.Clamp(m_ChestPosCurve.Evaluate(t), 0f, 1f);
            PlaceChest(m_ChestFromPos + (m_ChestToPos - m_ChestFromPos) * c, 1f + c * (m_ChestPosScaleFactor - 1f));
            yield return null;
            if (t >= 1f)
            {
                PlaceChest(m_ChestToPos, m_ChestPosScaleFactor);
                break;
            }
        }

        // The lid lifts.
        t = 0f;
        while (m_ChestTopPart is not null)
        {
            t += Step(m_ChestTopYDuration);
            float c = Math.Clamp(m_ChestTopCurve.Evaluate(t), 0f, 1f);
            SetChestTopY(m_ChestTopYRange.X + (m_ChestTopYRange.Y - m_ChestTopYRange.X) * c);
            yield return null;
            if (t >= 1f)
            {
                SetChestTopY(m_ChestTopYRange.Y);
                break;
            }
        }

        // The cards pop out one after another, each flying to its slot; the last flight is waited for.
        int n = m_ShardableRewardUIs.Count;
        Sequence? last = null;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) yield return new WaitRealSeconds(m_ShardableDelay);
            last = StartSequence(Flight(m_ShardableRewardUIs[i], GetStartPoint(i, n), GetSlotPoint(i)));
            if (last is not null) m_Running.Add(last);
        }
        if (last is not null) yield return last;
        m_OpenContainer?.SetActive(false);
        m_CollectContainer?.SetActive(true);
        m_IsOpeningChest = false;
    }

    void PlaceChest(Vector2 _Pos, float _Scale)
    {
        if (m_ChestContainer is null) return;
        m_ChestContainer.anchoredPosition = _Pos;
        m_ChestContainer.transform.localScale = new Vector3(_Scale, _Scale, 1f);
    }

    /// <summary>Where card i of n leaves the chest: centred on the chest, the spacing apart.</summary>
    public Vector2 GetStartPoint(int _Index, int _Count)
    {
        var chest = m_ChestContainer?.anchoredPosition ?? Vector2.Zero;
        return chest + new Vector2((_Index - (_Count - 1) / 2f) * m_ShardableXOffset, 0f);
    }

    /// <summary>The slot of card i in the screen's space (the last slot for cards beyond the list).</summary>
    public Vector2 GetSlotPoint(int _Index)
    {
        if (m_ShardableSlots.Count == 0) return Vector2.Zero;
        return m_ShardableSlots[Math.Min(_Index, m_ShardableSlots.Count - 1)].anchoredPosition;
    }

    IEnumerator Flight(ShardableRewardUI _Card, Vector2 _From, Vector2 _To)
    {
        var rt = _Card.GetComponent<RectTransform>();
        if (rt is null) yield break;
        _Card.gameObject.SetActive(true);
        rt.anchoredPosition = _From;
        SetScale(rt, 0.01f);
        float t = 0f;
        while (true)
        {
            t += Step(m_ShardableRewardScaleDuration);
            SetScale(rt, 0.01f + 0.99f * Math.Clamp(m_ShardableRewardScaleCurve.Evaluate(t), 0f, 1f));
            yield return null;
            if (t >= 1f)
            {
                SetScale(rt, 1f);
                break;
            }
        }
        yield return new WaitRealSeconds(m_ShardableRewardStartDelay);
        t = 0f;
        while (true)
        {
            t += Step(m_ShardableRewardDuration);
            rt.anchoredPosition = _From + (_To - _From) * Math.Clamp(m_ShardableRewardCurve.Evaluate(t), 0f, 1f);
            yield return null;
            if (t >= 1f)
            {
                rt.anchoredPosition = _To;
                yield break;
            }
        }
    }

    static void SetScale(RectTransform _Rt, float _Scale) => _Rt.transform.localScale = new Vector3(_Scale, _Scale, 1f);

    /// <summary>While the opening runs the button skips it; otherwise it becomes "Skip" and announces itself.</summary>
    public void OnOpenChestButton()
    {
        if (m_IsOpeningChest)
        {
            Skip();
            return;
        }
        if (m_OpenText is not null) m_OpenText.text = "Skip";
        foreach (var listener in Objects.Listeners<IChestOpenPressed>()) listener.OnChestOpenPressed();
        onOpenChestButton?.Invoke();
    }

    /// <summary>
    /// Straight to the end: the opening's sequences stop, the chest stands in place with its lid open, every card is
    /// on its slot (at whatever size it had), and the collect button replaces the open one. The darkening keeps the
    /// alpha it reached.
    /// </summary>
    void Skip()
    {
        for (int i = 0; i < m_Running.Count; i++) StopSequence(m_Running[i]);
        m_Running.Clear();
        PlaceChest(m_ChestToPos, m_ChestPosScaleFactor);
        SetChestTopY(m_ChestTopYRange.Y);
        for (int i = 0; i < m_ShardableRewardUIs.Count; i++)
        {
            var card = m_ShardableRewardUIs[i];
            card.gameObject.SetActive(true);
            if (card.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = GetSlotPoint(i);
        }
        m_OpenContainer?.SetActive(false);
        m_CollectContainer?.SetActive(true);
    }

    public void OnCollectButton()
    {
        foreach (var listener in Objects.Listeners<IChestCollectPressed>()) listener.OnChestCollectPressed();
        onCollectButton?.Invoke();
    }

    public void SetDarkFilterAlpha(float _Alpha)
    {
        if (m_DarkFilter is not null) m_DarkFilter.color = m_DarkFilter.color.WithAlpha(_Alpha);
    }

    public void SetChestTopY(float _Y)
    {
        if (m_ChestTopPart is null) return;
        var at = m_ChestTopPart.anchoredPosition;
        m_ChestTopPart.anchoredPosition = new Vector2(at.X, _Y);
    }

    /// <summary>A rectangle of the screen placed from its centre, as the chest, the cards and their slots are.</summary>
    static RectTransform Centred(string _Name, Transform _Parent, Vector2 _Pos, Vector2 _Size)
        => Rect(_Name, _Parent).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), _Pos, _Size);

    public static void Build()
    {
        var root = ScreenRoot("ChestOpeningView", null, FlowScreens.c_PopupOrder, out var group);
        var view = root.AddComponent<ChestOpeningView>();
        view.m_Group = group;
        view.m_DarkFilter = Picture(Rect("DarkFilter", root.transform).Stretch(), null, new Color(0.01f, 0.02f, 0.06f, 0f), takesPresses: true);
        // One row of slots, filled from the middle out: three rewards sit centred, five fill the row.
        float[] slotX = { -205f, 0f, 205f, -410f, 410f };
        for (int i = 0; i < slotX.Length; i++)
            view.m_ShardableSlots.Add(Centred("Slot" + i, root.transform, new Vector2(slotX[i], -330f), new Vector2(ShardableRewardUI.c_Width, ShardableRewardUI.c_Height)));
        var chest = Centred("Chest", root.transform, view.m_ChestFromPos, new Vector2(340f, 300f));
        view.m_ChestContainer = chest;
        view.m_BottomChestImage = Picture(Place("Bottom", chest.transform, 0f, 110f, 340f, 190f), ChestArt.Bottom, Color.White);
        var top = Place("Lid", chest.transform, 0f, 0f, 340f, 140f);
        view.m_ChestTopPart = top;
        view.m_TopChestImage = Picture(Rect("Image", top.transform).Stretch(), ChestArt.Top, Color.White);

        var open = Centred("Open", root.transform, new Vector2(0f, 720f), new Vector2(420f, 160f));
        Button(open, GameIcons.ButtonOrange, Color.White, view.OnOpenChestButton);
        view.m_OpenText = ShadowLabel("Label", open.transform, 0f, 4f, 420f, 142f, "Open", 56f, TextLight);
        view.m_OpenContainer = open.gameObject;
        var collect = Centred("Collect", root.transform, new Vector2(0f, 720f), new Vector2(420f, 160f));
        Button(collect, RunIcons.ButtonGreen, Color.White, view.OnCollectButton);
        ShadowLabel("Label", collect.transform, 0f, 4f, 420f, 142f, "Collect", 56f, TextLight);
        view.m_CollectContainer = collect.gameObject;
    }
}

/// <summary>Hears <see cref="ChestOpeningView.onOpenChestButton"/>: the open button was pressed.</summary>
public interface IChestOpenPressed { void OnChestOpenPressed(); }

/// <summary>Hears <see cref="ChestOpeningView.onCollectButton"/>: the collect button was pressed.</summary>
public interface IChestCollectPressed { void OnChestCollectPressed(); }
