using System.Collections;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>Hero shards flowing into several heroes one after the other, each row filling its bar level by level.</summary>
public sealed class AllyShardPopup : View<AllyShardPopup>
{
    /// <summary>Real seconds between the start of one row and the next.</summary>
    public const float c_RowDelay = 0.2f;

    public string m_ShardUIPrefab = AllyShardUI.c_Template;
    public RectTransform? m_Container;
    public List<AllyShardUI>? m_ShardUIs;

    public void ClearShards() => DestroyAll(m_ShardUIs);

    /// <summary>A row for a hero receiving shards, planned from its state before the shards are added.</summary>
    public void RegisterShard(AllyData _AllyData, int _Amount)
    {
        var ui = Spawn<AllyShardUI>(m_ShardUIPrefab, m_Container);
        if (ui is null) return;
        ui.Init(_AllyData, _Amount);
        (m_ShardUIs ??= new List<AllyShardUI>()).Add(ui);
    }

    public void PlayShards()
    {
        if (isActiveAndEnabled) StartSequence(PlayRows());
    }

    IEnumerator PlayRows()
    {
        if (m_ShardUIs is null) yield break;
        for (int i = 0; i < m_ShardUIs.Count; i++)
        {
            if (m_ShardUIs[i].exists) m_ShardUIs[i].Play();
            yield return new WaitRealSeconds(c_RowDelay);
        }
    }

    public void OnCloseButton() => Hide();

    /// <summary>The back key does what the close button does.</summary>
    public override BackKey.Answer OnBackKey() { OnCloseButton(); return BackKey.Answer.Handled; }

    public static void Build()
    {
        var card = PopupCard<AllyShardPopup>("AllyShardPopup", FlowScreens.c_PopupOrder, 1200f, "Hero shards", out var view);
        CloseButton(card, view.OnCloseButton);
        var rows = Place("Rows", card.transform, 30f, 170f, 800f, 980f);
        Column(rows, 16f);
        view.m_Container = rows;
    }
}
