using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;
using Wendhold.Engine.Rendering;

namespace Wendhold.Game;

/// <summary>
/// The Pirate's fort. With its base effect on, the Pirate's lap coins charge it; at <see cref="m_BaseEffectLapCoinGoal"/>
/// coins an octopus rises from the fort and a tentacle comes up by every enemy on the field to strike it, and the
/// charging starts again with what was left over.
/// </summary>
public class MainBase_Pirate : MainBase
{
    public const string c_HeadTemplate = "Pirate_OctopusHead";
    public const string c_TentacleTemplate = "Pirate_OctopusTentacle";

    public int m_BaseEffectLapCoinGoal = 3;
    public string m_OctopusHeadPrefab = c_HeadTemplate;
    public string m_OctopusTentaclePrefab = c_TentacleTemplate;
    public float m_ProgressBarLocalY = MainBase_ProgressBar.c_DefaultLocalY;
    public string m_ProgressBarPrefab = MainBase_ProgressBar.c_Template;
    /// <summary>The run's hero when it is the Pirate, or none.</summary>
    public Ally_Pirate? m_Ally;
    public int m_BaseEffectLapCoinCount;
    public MainBase_ProgressBar? m_ProgressBar;

    Ally_Pirate.OnLapCoinCollected? m_OnLapCoins;
    readonly List<Enemy> m_Targets = new();

    public override void EnableBaseEffect()
    {
        bool first = !m_BaseEffectEnabled;
        base.EnableBaseEffect();
        if (!first) return;
        m_ProgressBar = MainBase_ProgressBar.Create(this, m_ProgressBarPrefab, m_ProgressBarLocalY, MainBaseTemplates.ColourOf(nameof(MainBase_Pirate)));
        m_Ally = AllyManager.InstanceIfAny?.m_Ally as Ally_Pirate;
        if (m_Ally is not null) m_Ally.SubscribeOnLapCoinCollected(m_OnLapCoins ??= OnLapCoinCollected);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_Ally is not null && m_OnLapCoins is not null) m_Ally.UnsubscribeOnLapCoinCollected(m_OnLapCoins);
    }

    /// <summary>Coins needed for an octopus; a goal below 1 calls one at every payout.</summary>
    int Goal => Math.Max(1, m_BaseEffectLapCoinGoal);

    /// <summary>A lap payout: its coins charge the fort; a full charge (once per payout) calls the octopus.</summary>
    public void OnLapCoinCollected(int _Amount)
    {
        if (!m_BaseEffectEnabled) return;
        m_BaseEffectLapCoinCount += _Amount;
        if (m_BaseEffectLapCoinCount >= Goal)
        {
            m_BaseEffectLapCoinCount -= Goal;
            CallOctopus();
            m_ProgressBar?.PlayPulse();
        }
        m_ProgressBar?.SetProgress((float)m_BaseEffectLapCoinCount / Goal);
    }

    /// <summary>Tentacles the base makes ahead: one by each enemy of a busy field.</summary>
    const int c_TentaclesAhead = 6;

    public override void PrepareBaseEffect()
    {
        Pools.PrepareUpTo(m_OctopusHeadPrefab, 1);
        Pools.PrepareUpTo(m_OctopusTentaclePrefab, c_TentaclesAhead);
    }

    /// <summary>The head rises at the fort and a tentacle by every enemy on the field.</summary>
    void CallOctopus()
    {
        if (!string.IsNullOrEmpty(m_OctopusHeadPrefab) && Pools.Spawn(m_OctopusHeadPrefab, transform.position) is { } head)
        {
            head.transform.rotation = 0f;
            head.GetComponent<Pirate_OctopusHead>()?.Play();
        }
        var manager = EnemyManager.Instance;
        if (manager is null || string.IsNullOrEmpty(m_OctopusTentaclePrefab)) return;
        m_Targets.Clear();
        m_Targets.AddRange(manager.Enemies);
        for (int i = 0; i < m_Targets.Count; i++)
        {
            var enemy = m_Targets[i];
            if (enemy is null || !enemy.exists) continue;
            var go = Pools.Spawn(m_OctopusTentaclePrefab, enemy.transform.position);
            if (go is null) break;
            go.transform.rotation = 0f;
            go.GetComponent<Pirate_OctopusTentacle>()?.Play(enemy);
        }
        m_Targets.Clear();
    }

    /// <summary>A black flag with its skull over the fort.</summary>
    public override void BuildParts(Transform _Keep, Color _Colour)
    {
        RegisterArt();
        var flag = new GameObject("JollyRoger", _Keep);
        flag.transform.localPosition = new Vector3(-0.95f, 1.35f, 0f);
        var r = flag.AddComponent<SpriteRenderer>();
        r.spriteName = c_FlagSprite;
        r.size = new Vector2(0.8f, 0.9f);
        r.sortingOrder = (int)(-100f * MainBaseTemplates.c_FootY) - 1;
        m_CollapseRenderers.Add(r);
    }

    const string c_FlagSprite = "mainbase/pirate-flag";

    /// <summary>The octopus: its head rising at the fort and its tentacles by the enemies.</summary>
    public static void RegisterTemplates()
    {
        Templates.Register(c_HeadTemplate, go =>
        {
            var body = new GameObject("Body", go.transform);
            // It rises behind the keep, its head over the battlements beside the flag and the life bar.
            body.transform.localScale = new Vector3(1.6f, 1.6f, 1f);
            body.transform.localPosition = new Vector3(1.35f, 0.75f, 0f);
            var skeleton = body.AddComponent<WorldSkeleton>();
            skeleton.SetFigure("figure.pirate.octopus_head");
            skeleton.player.state?.ReserveEntries(4);
            skeleton.sortingOrder = (int)(-100f * MainBaseTemplates.c_FootY) - 10;
            go.AddComponent<Pirate_OctopusHead>().m_Skeleton = skeleton;
        });
        Templates.Register(c_TentacleTemplate, go =>
        {
            var skeleton = go.AddComponent<WorldSkeleton>();
            skeleton.SetFigure("figure.pirate.tentacle");
            skeleton.player.state?.ReserveEntries(6);
            var group = go.AddComponent<SortingGroup>();
            var sorting = go.AddComponent<SortingOrder_Group>();
            sorting.m_Group = group;
            sorting.m_IsDynamic = true;
            go.AddComponent<Pirate_OctopusTentacle>().m_Skeleton = skeleton;
        });
    }

    static void RegisterArt()
    {
        if (Sprites.Has(c_FlagSprite)) return;
        Sprites.Register(c_FlagSprite, static p =>
        {
            var white = new Color(0.95f, 0.93f, 0.88f);
            p.Rect(new Vector2(-0.46f, -0.5f), new Vector2(-0.4f, 0.5f), new Color(0.35f, 0.25f, 0.15f));
            p.Quad(new Vector2(-0.4f, 0.48f), new Vector2(0.46f, 0.42f), new Vector2(0.42f, -0.04f), new Vector2(-0.4f, 0.02f), new Color(0.1f, 0.1f, 0.12f));
            p.Circle(new Vector2(0.03f, 0.27f), 0.12f, white);
            p.Rect(new Vector2(-0.04f, 0.1f), new Vector2(0.1f, 0.18f), white);
            p.Line(new Vector2(-0.18f, 0.06f), new Vector2(0.24f, 0.36f), 0.04f, white);
            p.Line(new Vector2(-0.18f, 0.36f), new Vector2(0.24f, 0.06f), 0.04f, white);
            p.Circle(new Vector2(-0.01f, 0.28f), 0.03f, new Color(0.1f, 0.1f, 0.12f));
            p.Circle(new Vector2(0.07f, 0.28f), 0.03f, new Color(0.1f, 0.1f, 0.12f));
        });
    }
}
