/*
 * Animates the shards one hero gains, working from a plan made in advance. Init calls
 * LoadShardAnims, which splits the amount into one ShardAnim per level, and hides the content;
 * Play shows it and starts two sequences side by side, Pulse for the pop-in and Shards for the
 * bar. Init has to run before the shards are added to the hero, since the plan starts from the
 * hero's current level and count. The row only displays: it never changes the hero.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Rendering;
using Wendhold.Engine.UI;
using static Wendhold.Game.UIParts;

namespace Wendhold.Game;

/// <summary>
/// One hero's row of the shard popup: it pops in, then its bar fills shard by shard, rising a level each time it
/// reaches the goal ("Level Up" floats up), and ends on the count the hero has once the shards are in.
/// </summary>
[WidgetTemplate]
public sealed class AllyShardUI : Behaviour
{
    /// <summary>One planned move of the bar: from a count to another at one level, or a still frame at the end.</summary>
    public sealed class ShardAnim
    {
        /// <summary>
        /// False only on the closing still frame, which Shards draws once without waiting.
        /// </summary>
        public bool m_HasAnimation;
        public int m_Level;
        public int m_FromShardCount;
        public int m_ToShardCount;
        public int m_ShardGoal;

        /// <summary>
        /// Time grows with the shards moved: going from 3 to 10 takes 7 * 0.1 = 0.7 seconds.
        /// </summary>
        public float GetDuration() => (m_ToShardCount - m_FromShardCount) * c_ShardDuration;
    }

    public const string c_Template = "UI_AllyShard";
    /// <summary>Seconds of animation per shard.</summary>
    public const float c_ShardDuration = 0.1f;

    public RectTransform? m_Container;
    public Image? m_Icon;
    public Text? m_AmountText;
    public Text? m_LevelText;
    public Image? m_ShardFill;
    public Text? m_ShardText;
    public string m_TextFeedback = UITemplates.c_TextFeedback;
    public float m_TextFeedbackOffset = 120f;
    public float m_PulseDuration = 0.3f;
    public Curve m_PulseCurve = new(new Keyframe(0f, 0f), new Keyframe(0.7f, 1.15f), new Keyframe(1f, 1f));
    public List<ShardAnim> m_ShardAnims = new();

    /// <summary>
    /// Hides the inner container, not the row itself, so this component stays active and can run
    /// its sequences when Play is called.
    /// </summary>
    public void Init(AllyData _AllyData, int _Amount)
    {
        if (m_Icon is not null) m_Icon.sprite = _AllyData.m_Icon;
        if (m_AmountText is not null) m_AmountText.text = "x" + _Amount.ToString(CultureInfo.InvariantCulture);
        LoadShardAnims(_AllyData, _Amount);
        m_Container?.gameObject.SetActive(false);
    }

    /// <summary>Plans the bar's moves from the hero's level and shards before the new ones are added.</summary>
    public void LoadShardAnims(AllyData _AllyData, int _Amount)
    {
        m_ShardAnims.Clear();
        int level = _AllyData.GetLevel();
        int count = _AllyData.GetShardCount();
        int goal = _AllyData.GetShardGoal(level);
        if (_Amount <= 0) return;
        bool endedOnGoal = false;
        // Each pass uses up shards to the end of one level. With 3 shards, a goal of 10, 20 gained
        // and a next goal of 15, the first step goes from 3 to 10 and leaves 13; the second goes
        // from 0 to 13 one level higher and ends the loop.
        while (_Amount > 0)
        {
            var step = new ShardAnim { m_HasAnimation = true, m_Level = level, m_FromShardCount = count, m_ShardGoal = goal };
            int total = _Amount + count;
            if (total < goal)
            {
                step.m_ToShardCount = total;
                _Amount = 0;
                endedOnGoal = false;
            }
            else
            {
                step.m_ToShardCount = goal;
                level++;
                _Amount = total - goal;
                count = 0;
                endedOnGoal = true;
                // Read after level++, because each level can have its own goal.
                goal = _AllyData.GetShardGoal(level);
            }
            m_ShardAnims.Add(step);
            // A goal of 0 would never take a shard: the rest stays where it is.
            if (goal <= 0) break;
        }
        // A gain that lands exactly on a goal would leave the bar full at the old level. With 3 of
        // 10 and 7 gained, this adds a last frame showing 0 shards at the next level.
        if (endedOnGoal)
            m_ShardAnims.Add(new ShardAnim { m_HasAnimation = false, m_Level = level, m_FromShardCount = 0, m_ToShardCount = 0, m_ShardGoal = goal });
    }

    public void Play()
    {
        if (m_Container is null) return;
        m_Container.gameObject.SetActive(true);
        // Sequences are started only on an active row; otherwise the container is just made
        // visible.
        if (!isActiveAndEnabled) return;
        StartSequence(Pulse());
        StartSequence(Shards());
    }

    static string Digits(int _Value) => _Value.ToString(CultureInfo.InvariantCulture);

    void Show(int _Level, float _Fill, int _Count, int _Goal)
    {
        if (m_LevelText is not null) m_LevelText.text = "Lvl " + Digits(_Level + 1);
        if (m_ShardFill is not null) m_ShardFill.fillAmount = _Fill;
        if (m_ShardText is not null) m_ShardText.text = Digits(_Count) + "/" + Digits(_Goal);
    }

    IEnumerator Shards()
    {
        for (int s = 0; s < m_ShardAnims.Count; s++)
        {
            var step = m_ShardAnims[s];
            // At least 1, so a goal of 0 doesn't divide by zero. The text still shows the real
            // goal.
            float goal = MathF.Max(1, step.m_ShardGoal);
            if (!step.m_HasAnimation)
            {
                Show(step.m_Level, step.m_FromShardCount / goal, step.m_FromShardCount, step.m_ShardGoal);
                continue;
            }
            float from = step.m_FromShardCount / goal, to = step.m_ToShardCount / goal;
            float duration = step.GetDuration();
            float t = 0f;
            // Draws before it tests for the end, so the last pass shows the exact target at k = 1
            // even when a long frame pushes t beyond 1.
            while (true)
            {
                float k = Math.Clamp(t, 0f, 1f);
                // Halfway from 3 to 10 the fill is 0.65, while the count of 6.5 rounds to the even
                // 6.
                Show(step.m_Level, from + k * (to - from), (int)MathF.Round(step.m_FromShardCount + k * (step.m_ToShardCount - step.m_FromShardCount)), step.m_ShardGoal);
                if (t >= 1f) break;
                yield return null;
                // Unscaled time keeps the bar moving while the game's time scale is 0. A step
                // without duration finishes on the next frame.
                t += duration > 0f ? Time.unscaledDeltaTime / duration : 1f;
            }
            // A step with another after it has always reached its goal, so a level was gained.
            // When the last shards land on a goal, the still frame is what follows, so that level
            // is announced too.
            if (s < m_ShardAnims.Count - 1) PlayLevelUp();
        }
    }

    void PlayLevelUp()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var from = rt.worldCenter;
        UIFeedbacksView.Instance.PlayTextFeedback(m_TextFeedback, "Level\nUp", Color.White, new Vector3(from.X, from.Y, 0f), new Vector3(0f, -m_TextFeedbackOffset, 0f));
    }

    IEnumerator Pulse()
    {
        if (m_Container is null) yield break;
        var tr = m_Container.transform;
        float t = 0f;
        while (true)
        {
            t += m_PulseDuration > 0f ? Time.unscaledDeltaTime / m_PulseDuration : 1f;
            // Sets the full size exactly, whatever the curve gave on the frame before.
            if (t >= 1f)
            {
                tr.localScale = Vector3.One;
                yield break;
            }
            // Maps the curve so that a value of 0 gives a scale of 0.01, never 0; the peak of 1.15
            // gives about 1.15, then it settles at 1.
            float s = 0.01f + 0.99f * m_PulseCurve.Evaluate(t);
            tr.localScale = new Vector3(s, s, s);
            yield return null;
        }
    }

    public static void RegisterTemplate()
    {
        Templates.Register(c_Template, go =>
        {
            var rt = go.AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(800f, 170f);
            // Gives the row a fixed height in the popup's column, whether or not its content is
            // visible.
            go.AddComponent<LayoutElement>().preferredHeight = 170f;
            var ui = go.AddComponent<AllyShardUI>();
            var content = Rect("Content", rt.transform).Stretch();
            ui.m_Container = content;
            Picture(Rect("Back", content.transform).Stretch(), "rounded", new Color(0.1f, 0.15f, 0.3f, 0.85f));
            ui.m_Icon = Picture(Place("Icon", content.transform, 16f, 10f, 150f, 150f), null, Color.White);
            ui.m_AmountText = ShadowLabel("Amount", content.transform, 620f, 10f, 160f, 70f, "", 50f, new Color(0.98f, 0.6f, 0.9f), TextAnchor.MiddleRight);
            ui.m_LevelText = ShadowLabel("Level", content.transform, 190f, 10f, 300f, 70f, "", 46f, TextLight, TextAnchor.MiddleLeft);
            var bar = Place("Bar", content.transform, 190f, 90f, 590f, 60f);
            Picture(bar, GameIcons.Pill, Color.White);
            var fill = Picture(Rect("Fill", bar.transform).Stretch(5f, 5f, 5f, 5f), "pill", new Color(0.98f, 0.55f, 0.85f));
            fill.fillMethod = FillMethod.Horizontal;
            // Empty until the first Show sets the real share.
            fill.fillAmount = 0f;
            ui.m_ShardFill = fill;
            ui.m_ShardText = ShadowLabel("Text", bar.transform, 0f, 0f, 590f, 60f, "", 38f, TextLight);
        });
    }
}
