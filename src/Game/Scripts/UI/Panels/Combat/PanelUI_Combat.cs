using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The home panel of the menu: the preview of the selected chapter with its slots, the arrows between chapters,
/// the play button, two columns of offer buttons, the battle pass block, the dungeon button and the settings.
/// </summary>
[WidgetTemplate]
public sealed partial class PanelUI_Combat : PanelUI, ISceneUnloading
{
    public const int c_MaxOfferCount = 8;

    public Image? m_PreviewBackground;
    public Image? m_PreviewProps;
    /// <summary>The figures of the chapter's enemies standing in the preview.</summary>
    public List<UISkeleton> m_EnemySkeletons = new();
    /// <summary>The animation the preview figures loop.</summary>
    public SkeletalAnimRef m_EnemyAnim = new("idle");
    public RectTransform? m_SlotContainer;
    /// <summary>The road of the chapter's track under the slot markers.</summary>
    public TrackPreview? m_TrackPreview;
    public string m_SlotUIPrefab = UITemplates.c_SlotMarker;
    /// <summary>The world coordinate that maps to the slot container's edge.</summary>
    public float m_RefSlotCoord = 8f;
    public GameObject? m_LeftArrow;
    public GameObject? m_RightArrow;
    public Text? m_ChapterText;
    public Text? m_ChapterNameText;
    public RectTransform? m_LeftOfferContainer;
    public RectTransform? m_RightOfferContainer;
    public GameObject? m_DungeonButton;
    public GameObject? m_DungeonNotif;
    public GameObject? m_BattlePassContainer;
    public BattlePassProgressUI? m_BattlePassProgressUI;
    public GameObject? m_BattlePassNotif;

    public List<RectTransform> m_SlotUIs = new();
    public GameObject?[]? m_LeftOffers;
    public GameObject?[]? m_RightOffers;

    /// <summary>The marker of one slot in the preview.</summary>
    public static void RegisterTemplate()
    {
        Templates.Register(UITemplates.c_SlotMarker, go =>
        {
            var rt = go.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
            Picture(rt, GameIcons.SlotMarker, Color.White);
        });
    }

    /// <summary>Builds the home panel into the menu's panel area.</summary>
    public static PanelUI_Combat Build(Transform parent)
    {
        var rt = Rect("CombatPanel", parent).Stretch();
        var panel = rt.gameObject.AddComponent<PanelUI_Combat>();

        panel.m_ChapterText = ShadowLabel("ChapterText", rt.transform, 0f, 186f, DrawList.ReferenceWidth, 120f, "Chapter 1", 96f, TextLight);

        // The preview: the chapter's landscape with its ring road, the base and a marker per slot.
        var card = Place("Preview", rt.transform, 120f, 330f, 840f, 840f);
        Picture(card, GameIcons.Panel, Color.White);
        var window = Rect("Window", card.transform).Stretch(22f, 22f, 22f, 34f);
        window.gameObject.AddComponent<RectMask>();
        panel.m_PreviewBackground = Picture(Rect("Background", window.transform).Stretch(), null, Color.White);
        panel.m_PreviewProps = Picture(Rect("Props", window.transform).Stretch(), null, Color.White);
        var slots = Rect("Slots", window.transform).Anchor(new Vector2(0.5f, 0.69f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 640f));
        var road = Rect("Road", slots.transform).Stretch().gameObject.AddComponent<TrackPreview>();
        panel.m_TrackPreview = road;
        Picture(Rect("Base", slots.transform).Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(150f, 150f)), GameIcons.Base, Color.White);
        slots.transform.localScale = new Vector3(1f, 0.6f, 1f);
        panel.m_SlotContainer = slots;
        // Three of the chapter's enemies wait at the front of the picture.
        float[] figureX = { 24f, 150f, 640f };
        float[] figureY = { 560f, 606f, 580f };
        float[] figureFlip = { 1f, 1f, -1f };
        for (int i = 0; i < figureX.Length; i++)
        {
            var figureRt = Place("Enemy" + i, window.transform, figureX[i], figureY[i], 130f, 170f);
            figureRt.transform.localScale = new Vector3(figureFlip[i], 1f, 1f);
            panel.m_EnemySkeletons.Add(figureRt.gameObject.AddComponent<UISkeleton>());
        }
        panel.m_RefSlotCoord = 8.6f;

        var namePill = Place("ChapterName", rt.transform, 190f, 1130f, 700f, 110f);
        Picture(namePill, GameIcons.Pill, Color.White);
        panel.m_ChapterNameText = Label(Rect("Text", namePill.transform).Stretch(20f, 0f, 20f, 0f), "", 58f, new Color(1f, 0.88f, 0.55f));

        panel.m_LeftArrow = ArrowButton(rt, "LeftArrow", 24f, GameIcons.ArrowLeft, panel.OnLeftButton);
        panel.m_RightArrow = ArrowButton(rt, "RightArrow", DrawList.ReferenceWidth - 24f - 140f, GameIcons.ArrowRight, panel.OnRightButton);

        var play = Place("PlayButton", rt.transform, 290f, 1300f, 500f, 190f);
        Button(play, GameIcons.ButtonOrange, Color.White, panel.OnPlayButton);
        ShadowLabel("Label", play.transform, 0f, 8f, 500f, 150f, "PLAY", 100f, TextLight);

        panel.m_LeftOfferContainer = OfferColumn(rt, "LeftOffers", 40f);
        panel.m_RightOfferContainer = OfferColumn(rt, "RightOffers", DrawList.ReferenceWidth - 40f - 150f);

        var settings = Place("SettingsButton", rt.transform, 36f, 40f, 120f, 120f);
        Button(settings, GameIcons.ButtonRound, Color.White, panel.OnSettingsButton);
        Picture(Rect("Icon", settings.transform).Stretch(24f, 20f, 24f, 28f), GameIcons.Cog, Color.White);

        var dungeon = Place("DungeonButton", rt.transform, 36f, 190f, 240f, 110f);
        Button(dungeon, GameIcons.ButtonBlue, Color.White, panel.OnDungeonButton);
        Label(Rect("Label", dungeon.transform).Stretch(0f, 0f, 0f, 14f), "Dungeons", 44f, TextLight);
        panel.m_DungeonNotif = NotifDot(dungeon.transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
        dungeon.gameObject.SetActive(false);
        panel.m_DungeonButton = dungeon.gameObject;

        var pass = Place("BattlePass", rt.transform, (DrawList.ReferenceWidth - 300f) * 0.5f, 1530f, 300f, 130f);
        Button(pass, GameIcons.Pill, Color.White, panel.OnBattlePassButton);
        panel.m_BattlePassProgressUI = BattlePassProgressUI.Build(pass);
        panel.m_BattlePassNotif = NotifDot(pass.transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
        pass.gameObject.SetActive(false);
        panel.m_BattlePassContainer = pass.gameObject;
        return panel;
    }

    static GameObject ArrowButton(RectTransform parent, string name, float x, string icon, Action onTap)
    {
        var rt = Place(name, parent.transform, x, 680f, 140f, 140f);
        Button(rt, GameIcons.ButtonRound, Color.White, onTap);
        Picture(Rect("Icon", rt.transform).Stretch(30f, 26f, 30f, 34f), icon, Color.White);
        return rt.gameObject;
    }

    static RectTransform OfferColumn(RectTransform parent, string name, float x)
    {
        var rt = Place(name, parent.transform, x, 1270f, 150f, 400f);
        var layout = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 12f;
        layout.childAlignment = TextAnchor.UpperCenter;
        return rt;
    }

    /// <summary>Shows a chapter: its environment's preview, its number and name, and its slots.</summary>
    public void SetChapter(int _ChapterIndex, string _ChapterName, LevelData? _LevelData, EnviroData? _EnviroData)
    {
        if (_EnviroData is not null)
        {
            if (m_PreviewBackground is not null) m_PreviewBackground.sprite = _EnviroData.m_PreviewBackground;
            if (m_PreviewProps is not null) m_PreviewProps.sprite = _EnviroData.m_PreviewProps;
            if (m_TrackPreview is not null) m_TrackPreview.color = PreviewArt.RoadColor(_EnviroData.m_PreviewBackground);
        }
        var skeletons = EnemyManager.Instance.GetSkeletons(_ChapterIndex);
        for (int i = 0; i < m_EnemySkeletons.Count; i++)
        {
            var figure = m_EnemySkeletons[i];
            if (figure is null || !figure.exists) continue;
            bool shown = skeletons is not null && i < skeletons.Count && figure.SetFigure(skeletons[i].m_Data, skeletons[i].m_Skin);
            figure.gameObject.SetActive(shown);
            if (shown) SkeletalAnimSystem.PlayAnim(figure.skeleton, m_EnemyAnim, 0, true);
        }
        if (m_ChapterText is not null) m_ChapterText.text = "Chapter " + (_ChapterIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_ChapterNameText is not null) m_ChapterNameText.text = _ChapterName;
        GenerateSlots(_LevelData);
    }

    /// <summary>
    /// One marker per slot of the level's track, at the slot's place scaled into the container: a slot at
    /// <see cref="m_RefSlotCoord"/> or beyond sits on the container's edge.
    /// </summary>
    public void GenerateSlots(LevelData? _LevelData)
    {
        GiveBackSlots();
        var track = _LevelData is null ? null : TrackLibrary.Get(_LevelData.m_LevelPrefab);
        if (m_SlotContainer is null || track is null)
        {
            m_TrackPreview?.SetTrack(null, m_RefSlotCoord, 0f);
            return;
        }
        float width = m_SlotContainer.rect.width;
        m_TrackPreview?.SetTrack(track, m_RefSlotCoord, width);
        foreach (var slot in track.slots)
        {
            var go = Pools.Spawn(m_SlotUIPrefab, Vector3.Zero, m_SlotContainer.transform);
            var rt = go?.GetComponent<RectTransform>();
            if (go is null || rt is null) continue;
            var world = track.PositionAt(slot.pathDistance);
            var p = SlotPreviewPosition(world, m_RefSlotCoord, width, track.previewScale);
            // World y points up, the canvas' y down.
            rt.anchoredPosition = new Vector2(p.X, -p.Y);
            go.transform.localPosition = new Vector3(go.transform.localPosition.X, go.transform.localPosition.Y, 0f);
            m_SlotUIs.Add(rt);
        }
    }

    /// <summary>The markers shown go back to their pool (a marker is only a picture), for the next chapter shown or the next scene's menu.</summary>
    void GiveBackSlots()
    {
        for (int i = 0; i < m_SlotUIs.Count; i++)
            if (m_SlotUIs[i] is not null && m_SlotUIs[i].exists) Pools.Despawn(m_SlotUIs[i].gameObject);
        m_SlotUIs.Clear();
    }

    /// <summary>The scene goes: the slot markers wait through the load in their pool, for the next menu's preview.</summary>
    void ISceneUnloading.OnSceneUnloading() => GiveBackSlots();

    /// <summary>A slot's place in the preview, from the container's centre, y up.</summary>
    public static Vector2 SlotPreviewPosition(Vector3 _SlotLocal, float _RefSlotCoord, float _ContainerWidth, float _PreviewScale)
    {
        float rx = Math.Clamp(_SlotLocal.X / _RefSlotCoord, -1f, 1f);
        float ry = Math.Clamp(_SlotLocal.Y / _RefSlotCoord, -1f, 1f);
        return new Vector2(rx, ry) * (_ContainerWidth * _PreviewScale) * 0.5f;
    }

    public void EnableLeftArrow(bool _Enable) => m_LeftArrow?.SetActive(_Enable);
    public void EnableRightArrow(bool _Enable) => m_RightArrow?.SetActive(_Enable);

    public void OnLeftButton() => GameManager.Instance.OnLeftButton();
    public void OnRightButton() => GameManager.Instance.OnRightButton();
    public void OnPlayButton() => GameManager.Instance.OnPlayButton();

    /// <summary>Puts a new widget from a template at a place (0 to 7) of the left or right column, replacing the one there.</summary>
    public T? SetOffer<T>(bool _ToLeft, int _Index, string _Template) where T : Behaviour
    {
        if (_Index < 0 || _Index >= c_MaxOfferCount) return null;
        var container = _ToLeft ? m_LeftOfferContainer : m_RightOfferContainer;
        var offers = _ToLeft ? (m_LeftOffers ??= new GameObject?[c_MaxOfferCount]) : (m_RightOffers ??= new GameObject?[c_MaxOfferCount]);
        if (offers[_Index] is { } old && old.exists) Objects.Destroy(old);
        offers[_Index] = null;
        if (container is null) return null;
        var go = Objects.Instantiate(_Template, container.transform, _Index);
        if (go is null) return null;
        go.transform.SetSiblingIndex(_Index);
        go.transform.localScale = Vector3.One;
        offers[_Index] = go;
        return go.GetComponent<T>();
    }

    public void EnableBattlePassButton(bool _Enable) => m_BattlePassContainer?.SetActive(_Enable);

    public void SetBattlePassScaleFactor(float _Factor)
    {
        if (m_BattlePassContainer is not null) m_BattlePassContainer.transform.localScale = new Vector3(_Factor, _Factor, _Factor);
    }

    public void EnableBattlePassNotif(bool _Enable) => m_BattlePassNotif?.SetActive(_Enable);

    public void RefreshBattlePassProgress(int _LevelIndex, int _CurrencyAmount, int _CurrencyGoal, float _Progress)
        => m_BattlePassProgressUI?.RefreshProgress(_LevelIndex, _CurrencyAmount, _CurrencyGoal, _Progress);

    public void EnableDungeonButton(bool _Enable) => m_DungeonButton?.SetActive(_Enable);
    public void EnableDungeonNotif(bool _Enable) => m_DungeonNotif?.SetActive(_Enable);

    public void OnSettingsButton() => SettingsPopup.Instance.Show();

    /// <summary>The monthly battle pass from the home panel.</summary>
    public void OnBattlePassButton() => ShowBattlePass("main_menu");

    public void OnDungeonButton() => ShowDungeonPopup();

    /// <summary>Opens the monthly pass screen with the source of the visit; the battle passes fill this in.</summary>
    partial void ShowBattlePass(string _Source);

    /// <summary>Opens the dungeon popup; the dungeons fill this in.</summary>
    partial void ShowDungeonPopup();
}
