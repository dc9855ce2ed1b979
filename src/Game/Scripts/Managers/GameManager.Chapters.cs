namespace Wendhold.Game;

/// <summary>The menu's chapter selector. The selection is not saved: a reload opens on the newest chapter again.</summary>
public sealed partial class GameManager
{
    /// <summary>The left arrow: one chapter back, when there is one.</summary>
    public void OnLeftButton()
    {
        if (m_ChapterIndex <= 0) return;
        m_ChapterIndex--;
        RefreshChapterUI();
    }

    /// <summary>The right arrow: one chapter on, up to the newest open chapter.</summary>
    public void OnRightButton()
    {
        if (m_ChapterIndex >= m_LastChapterIndex) return;
        m_ChapterIndex++;
        RefreshChapterUI();
    }

    public bool IsLeftArrowShown() => m_ChapterIndex > 0;
    public bool IsRightArrowShown() => m_ChapterIndex < m_LastChapterIndex;

    /// <summary>Fills the menu's chapter panel with the selected chapter and shows the arrows that lead somewhere.</summary>
    public void RefreshChapterUI()
    {
        var panel = PreparationView.Instance?.m_CombatPanel;
        if (panel is null) return;
        var classic = m_DefaultGameMode as GameMode_Classic;
        panel.SetChapter(m_ChapterIndex, GetChapterName(m_ChapterIndex), classic?.ChapterToLevel(m_ChapterIndex),
            classic?.GetEnviroData(m_ChapterIndex, out _));
        panel.EnableLeftArrow(IsLeftArrowShown());
        panel.EnableRightArrow(IsRightArrowShown());
    }

    /// <summary>The name the menu shows for a chapter: its environment's names, cycled by the environment's earlier chapters.</summary>
    public string GetChapterName(int _ChapterIndex)
    {
        if (m_DefaultGameMode is not GameMode_Classic classic) return "";
        var enviro = classic.GetEnviroData(_ChapterIndex, out int count);
        if (enviro is null || enviro.m_LevelNames.Count == 0) return "";
        return enviro.m_LevelNames[count % enviro.m_LevelNames.Count];
    }
}
