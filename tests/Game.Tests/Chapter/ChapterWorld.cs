using Wendhold.Engine;
using Wendhold.Engine.Testing;

namespace Wendhold.Game.Tests;

/// <summary>
/// The game scene with a chapter mode set up for its end: the chapter played, the newest chapter, and a level of a
/// given number of waves, without building the field (the end of a level reads only these).
/// </summary>
public static class ChapterWorld
{
    /// <summary>A level of <paramref name="_Waves"/> waves paying 10 coins each.</summary>
    public static LevelData Level(int _Waves)
    {
        var level = new LevelData { m_Key = "TestLevel" };
        for (int i = 0; i < _Waves; i++) level.m_LayoutGroups.Add(new LevelData.LayoutGroup { m_ILCReward = 10 });
        return level;
    }

    /// <summary>A running chapter mode under the game manager, as <see cref="GameManager.PlayGameMode"/> would leave it.</summary>
    public static GameMode_Classic Mode(int _Chapter, int _LastChapter, int _Waves, int _WavesCleared)
    {
        var gm = GameManager.Instance!;
        SaveManager.SetChapter(_LastChapter);
        gm.m_LastChapterIndex = _LastChapter;
        gm.m_ChapterIndex = _Chapter;
        var mode = Objects.Instantiate(GameMode_Classic.c_Key, gm.transform)!.GetComponent<GameMode_Classic>()!;
        mode.m_ChapterIndex = _Chapter;
        mode.m_LastChapterIndex = _LastChapter;
        mode.m_LevelData = Level(_Waves);
        mode.m_WaveIndex = _WavesCleared;
        EnemyManager.Instance!.m_WaveIndex = _WavesCleared;
        gm.m_GameMode = mode;
        return mode;
    }

    /// <summary>Analytics events the game tried to send (the SDK is not started in tests, so each is logged by name).</summary>
    public static int Sent(Log.Capture _Log, string _Event)
        => _Log.Lines.Count(l => l.Text.Contains("Event '" + _Event + "' was not sent", StringComparison.Ordinal));

    public static RectTransformFinder Ui => new();

    public sealed class RectTransformFinder
    {
        public Wendhold.Engine.UI.RectTransform? Continue()
            => EndView.Instance!.m_ContinueButton!.GetComponent<Wendhold.Engine.UI.RectTransform>();
        public Wendhold.Engine.UI.RectTransform? RewardButton()
            => RewardView.Instance!.m_Button!.GetComponent<Wendhold.Engine.UI.RectTransform>();
    }
}
