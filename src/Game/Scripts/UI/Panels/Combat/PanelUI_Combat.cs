using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>
/// The home panel of the menu: the preview of the selected chapter with its slots, the arrows between chapters,
/// the play button, two columns of offer buttons, the battle pass block, the dungeon button and the settings.
/// </summary>
public sealed partial class PanelUI_Combat : PanelUI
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

    /// <summary>Shows a chapter: its environment's preview, its number and name, and its slots.</summary>
    public void SetChapter(int _ChapterIndex, string _ChapterName, LevelData? _LevelData, EnviroData? _EnviroData)
    {
        if (_EnviroData is not null)
        {
            if (m_PreviewBackground is not null) m_PreviewBackground.sprite = _EnviroData.m_PreviewBackground;
            if (m_PreviewProps is not null) m_PreviewProps.sprite = _EnviroData.m_PreviewProps;
            if (m_TrackPreview is not null) m_TrackPreview.color = PreviewArt.RoadColor(_EnviroData.m_PreviewBackground);
        }
        var skeletons = EnemyManager.Instance?.GetSkeletons(_ChapterIndex);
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
        for (int i = 0; i < m_SlotUIs.Count; i++)
            if (m_SlotUIs[i] is not null && m_SlotUIs[i].exists) Objects.Destroy(m_SlotUIs[i].gameObject);
        m_SlotUIs.Clear();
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
            var go = Objects.Instantiate(m_SlotUIPrefab, m_SlotContainer.transform);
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

    /// <summary>A slot's place in the preview, from the container's centre, y up.</summary>
    public static Vector2 SlotPreviewPosition(Vector3 _SlotLocal, float _RefSlotCoord, float _ContainerWidth, float _PreviewScale)
    {
        float rx = Math.Clamp(_SlotLocal.X / _RefSlotCoord, -1f, 1f);
        float ry = Math.Clamp(_SlotLocal.Y / _RefSlotCoord, -1f, 1f);
        return new Vector2(rx, ry) * (_ContainerWidth * _PreviewScale) * 0.5f;
    }

    public void EnableLeftArrow(bool _Enable) => m_LeftArrow?.SetActive(_Enable);
    public void EnableRightArrow(bool _Enable) => m_RightArrow?.SetActive(_Enable);

    public void OnLeftButton() => GameManager.Instance?.OnLeftButton();
    public void OnRightButton() => GameManager.Instance?.OnRightButton();
    public void OnPlayButton() => GameManager.Instance?.OnPlayButton();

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

    public void OnSettingsButton() => SettingsPopup.Instance?.Show();

    /// <summary>The monthly battle pass from the home panel.</summary>
    public void OnBattlePassButton() => ShowBattlePass("main_menu");

    public void OnDungeonButton() => ShowDungeonPopup();

    /// <summary>Opens the monthly pass screen with the source of the visit; the battle passes fill this in.</summary>
    partial void ShowBattlePass(string _Source);

    /// <summary>Opens the dungeon popup; the dungeons fill this in.</summary>
    partial void ShowDungeonPopup();
}
