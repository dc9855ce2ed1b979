using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// The small panel that describes the block the player holds: its icon, name, merge level and what it does.
/// It stands in the middle of the track, where a drag never needs to go.
/// </summary>
public sealed class BlockDescView : View<BlockDescView>
{
    public const int c_Order = 40;
    /// <summary>The panel's size: four lines of description under the name and level, the longest a block has.</summary>
    public const float c_Width = 640f, c_Height = 420f;
    /// <summary>
    /// The panel's two places inside the track in the placement framing (centres, reference pixels): the upper
    /// half of the ring while the pointer is in the lower half of the screen, the lower half otherwise, so the
    /// panel never covers the block being dragged.
    /// </summary>
    public const float c_UpperY = 560f, c_LowerY = 1010f;

    static readonly Color s_Back = new(0.06f, 0.07f, 0.12f, 0.92f);
    static readonly Color s_Edge = new(0.55f, 0.5f, 0.42f);
    static readonly Color s_Desc = new(0.8f, 0.85f, 0.95f);

    public Text? m_NameText;
    public Text? m_DescText;
    public Image? m_Icon;
    public Text? m_LevelText;
    /// <summary>The panel, moved to the half of the ring away from the pointer.</summary>
    public RectTransform? m_PanelTr;

    public override void Show()
    {
        base.Show();
        FollowPointer();
    }

    protected override void OnUpdate() => FollowPointer();

    void FollowPointer()
    {
        if (m_PanelTr is null) return;
        float y = Input.pointerPosition.Y > DrawList.ReferenceHeight * 0.5f ? c_UpperY : c_LowerY;
        m_PanelTr.Place((DrawList.ReferenceWidth - c_Width) * 0.5f, y - c_Height * 0.5f, c_Width, c_Height);
    }

    /// <summary>Fills the panel for a block: name, description with its live values, icon and "Lv" tag.</summary>
    public void Init(Block _Block)
    {
        var kind = _Block.GetBlockData();
        int level = _Block.GetMergeLevel();
        if (m_NameText is not null) m_NameText.text = kind?.m_DisplayName ?? "";
        if (m_DescText is not null) m_DescText.text = kind?.GetDesc(_Block) ?? "";
        if (m_Icon is not null) m_Icon.sprite = kind?.GetIcon(level);
        if (m_LevelText is not null) m_LevelText.text = Block.GetLevelText(level);
    }

    /// <summary>Builds the panel into the scene, hidden. Nothing on it takes presses: the drag goes on under it.</summary>
    public static void Build()
    {
        var root = ScreenRoot("BlockDescView", null, c_Order, out var group);
        var view = root.AddComponent<BlockDescView>();
        view.m_Group = group;
        var panel = Place("Panel", root.transform, (DrawList.ReferenceWidth - c_Width) * 0.5f, c_UpperY - c_Height * 0.5f, c_Width, c_Height);
        view.m_PanelTr = panel;
        Picture(Place("Edge", panel.transform, -6f, -6f, c_Width + 12f, c_Height + 12f), "rounded", s_Edge);
        Picture(Rect("Back", panel.transform).Stretch(), "rounded", s_Back);

        var iconBack = Place("IconBack", panel.transform, 30f, 30f, 170f, 170f);
        Picture(iconBack, "rounded", new Color(0.16f, 0.18f, 0.26f));
        view.m_Icon = Picture(Rect("Icon", iconBack.transform).Stretch(15f, 15f, 15f, 15f), null, Color.White);

        view.m_NameText = ShadowLabel("Name", panel.transform, 225f, 30f, c_Width - 255f, 80f, "", 58f, TextLight, TextAnchor.MiddleLeft);
        var levelPill = Place("Level", panel.transform, 225f, 118f, 130f, 64f);
        Picture(levelPill, "pill", new Color(1f, 0.78f, 0.2f));
        view.m_LevelText = Label(Rect("Text", levelPill.transform).Stretch(), "", 40f, TextDark);

        var desc = Label(Place("Desc", panel.transform, 30f, 215f, c_Width - 60f, c_Height - 235f), "", 36f, s_Desc, TextAnchor.UpperLeft);
        desc.wrap = true;
        desc.richText = true;
        view.m_DescText = desc;
    }
}
