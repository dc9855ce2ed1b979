using System.Globalization;
using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;
using Wendhold.Game;

namespace Wendhold.App;

/// <summary>
/// The scene "track" (--chapter N, the chapter's number as the menu shows it, 1 when left out): chapter N's track
/// with its slots and blockers, and a hero running laps on it; each slot flashes as the hero passes it.
/// </summary>
public static class TrackShowcase
{
    public const string Name = "track";

    /// <summary>Registers the scene for a chapter index (the command line's chapter number less 1).</summary>
    public static void Register(int chapterIndex) => Scenes.Register(Name, () => Build(chapterIndex));

    static void Build(int chapterIndex)
    {
        // A hero running laps alone: no run around it, so no game, experience or choice board managers.
        SceneManagers.LeaveOut(typeof(GameManager), typeof(XPManager), typeof(ChoiceManager));
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 12.5f;
        cam.backgroundColor = new Color(0.3f, 0.46f, 0.3f);

        var db = ContentDatabase.Current;
        var campaign = db?.GetCampaign();
        // The chapter's level by the chapter mode's own rule.
        var rule = campaign is null ? null : new GameMode_Classic { m_MainLevels = campaign.m_MainLevels, m_LoopLevels = campaign.m_LoopLevels };
        var levelData = rule?.ChapterToLevel(chapterIndex);
        if (levelData is null || !Templates.Has(levelData.m_LevelPrefab))
        {
            Log.Error($"Chapter {chapterIndex + 1} has no level to show");
            return;
        }

        var baseGo = new GameObject("Main base");
        var ring = baseGo.AddComponent<ShapeRenderer>();
        ring.shape = ShapeKind.Circle;
        ring.size = new Vector2(2.6f);
        ring.color = new Color(0.55f, 0.5f, 0.62f);
        ring.outlineColor = new Color(0.25f, 0.22f, 0.3f);
        ring.outlineWidth = 0.12f;

        var level = Objects.Instantiate(levelData.m_LevelPrefab, Vector3.Zero)!.GetComponent<Level>()!;
        var blockers = new List<int>();
        foreach (var b in levelData.m_SlotBlockers) blockers.Add(b.m_TriggerCount);
        level.InitSlots(chapterIndex, blockers);

        var title = new GameObject("Title");
        title.transform.position = new Vector3(0f, 10.6f, 0f);
        var label = title.AddComponent<WorldText>();
        label.m_Size = 0.8f;
        label.text = $"Chapter {chapterIndex + 1}: {levelData.m_LevelPrefab}";
        var sub = new GameObject("Subtitle");
        sub.transform.position = new Vector3(0f, 9.6f, 0f);
        var subLabel = sub.AddComponent<WorldText>();
        subLabel.m_Size = 0.5f;
        int locked = level.m_Slots.Count(s => s.m_IsLocked);
        subLabel.text = $"{level.m_Slots.Count} slots, {locked} blocked, {level.m_NodePath.GetLength().ToString("0.0", CultureInfo.InvariantCulture)} long";

        var allyManager = new GameObject("AllyManager").AddComponent<AllyManager>();
        // The hero from its own template, as a run makes it: the Knight, or the first hero of the roster.
        var heroData = db!.GetHeroes().FirstOrDefault(h => h.m_Key == "Knight") ?? db.GetHeroes().FirstOrDefault();
        var hero = heroData is null ? null : Objects.Instantiate(heroData.m_AllyPrefab, level.GetEntryPos())?.GetComponent<Ally>();
        if (hero is null)
        {
            Log.Error("The track showcase has no hero to run");
            return;
        }
        hero.gameObject.AddComponent<ShowcaseBoost>();
        allyManager.m_Ally = hero;
        GameSystem.ApplyAllyStats(heroData!, hero);
        hero.Play(level.m_NodePath);

        var flash = new GameObject("Slot flashes").AddComponent<SlotFlashes>();
        flash.m_Hero = hero;
        flash.m_Level = level;
    }
}

/// <summary>A lasting speed boost for the showcase's hero once it starts, so its speed trail shows.</summary>
public sealed class ShowcaseBoost : Behaviour
{
    protected override void OnStarted()
        => GetComponent<Ally>()?.ApplyTempStatModifier(Constants.c_StatSpeed, gameObject.instanceId, 1.6f, ModifierType.MULTIPLIER, false, 0f);
}

/// <summary>Lights each slot's plate when the hero passes it, fading over a second and a quarter.</summary>
public sealed class SlotFlashes : Behaviour
{
    public Ally? m_Hero;
    public Level? m_Level;
    readonly List<ShapeRenderer> m_Plates = new();
    readonly List<float> m_Glow = new();
    float m_LastDistance;
    static readonly Color Lit = new(1f, 0.92f, 0.55f);

    protected override void OnStarted()
    {
        if (m_Level is null) return;
        foreach (var slot in m_Level.m_Slots)
        {
            var plate = slot.transform.Find("Plate")?.gameObject.GetComponent<ShapeRenderer>();
            m_Plates.Add(plate!);
            m_Glow.Add(0f);
        }
    }

    protected override void OnLateUpdate()
    {
        if (m_Hero is null || m_Level is null || m_Hero.m_Agent is null) return;
        float d = m_Hero.m_Agent.GetDistance();
        for (int i = 0; i < m_Level.m_Slots.Count; i++)
        {
            if (Ally.IsSlotPassed(m_LastDistance, d, m_Level.m_Slots[i].m_PathDistance, m_Hero.m_PathLength)) m_Glow[i] = 1f;
            m_Glow[i] = MathF.Max(0f, m_Glow[i] - Time.deltaTime * 0.8f);
            var plate = m_Plates[i];
            if (plate is null) continue;
            float g = m_Glow[i];
            var c = SlotArt.PlateColor;
            plate.color = new Color(c.r + (Lit.r - c.r) * g, c.g + (Lit.g - c.g) * g, c.b + (Lit.b - c.b) * g);
        }
        m_LastDistance = d;
    }
}
