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
        // The combat panel of the menu receives the chapter here once the menu is in the scene.
    }
}
