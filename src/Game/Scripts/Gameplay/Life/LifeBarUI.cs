using Wendhold.Engine;
using Wendhold.Engine.UI;

namespace Wendhold.Game;

/// <summary>A screen bar: a fill image, an optional "life/total" text and an optional armour badge.</summary>
public class LifeBarUI : LifeBar
{
    public GameObject? m_LifeBarContainer;
    public Image? m_LifeFillImage;
    public Text? m_LifeText;
    public GameObject? m_ArmorContainer;
    public Text? m_ArmorText;

    public override void SetLife(float life, float total)
    {
        if (m_LifeFillImage is not null) m_LifeFillImage.fillAmount = Ratio(life, total);
        if (m_LifeText is not null) m_LifeText.text = Count(life) + "/" + Count(total);
    }

    public void EnableLifeBar(bool shown) => m_LifeBarContainer?.SetActive(shown);

    public override void EnableArmor(bool enabled) => m_ArmorContainer?.SetActive(enabled);

    public override void SetArmor(float armor)
    {
        if (m_ArmorText is not null) m_ArmorText.text = Count(armor);
    }
}

/// <summary>The icon of one status effect on an enemy's bar.</summary>
public sealed class LifeBarEffectUI : Behaviour, ICarriedThroughLoads
{
}

/// <summary>An enemy's bar, with an icon per running status effect.</summary>
// Kept through loads as it is: its icons are objects of its own, hidden for their effects; it points at nothing of its scene.
public class LifeBarEnemy : LifeBarUI, ICarriedThroughLoads
{
    public Transform? m_EffectContainer;
    Dictionary<string, LifeBarEffectUI>? m_Effects;
    // Icons taken away wait here, hidden, for their effect to come again: a fight never reshapes the bar.
    Dictionary<string, LifeBarEffectUI>? m_Hidden;

    public bool HasEffect(string key) => m_Effects is not null && m_Effects.ContainsKey(key);

    /// <summary>Shows the icon of the key inside the effect container (made from its template the first time).</summary>
    public void RegisterEffect(string key, string iconTemplate)
    {
        m_Effects ??= new Dictionary<string, LifeBarEffectUI>(StringComparer.Ordinal);
        if (m_Effects.ContainsKey(key))
        {
            Log.Error($"Life bar '{name}' already shows the effect '{key}'");
            return;
        }
        if (m_Hidden is not null && m_Hidden.Remove(key, out var kept) && EngineObject.Exists(kept))
        {
            kept.gameObject.SetActive(true);
            m_Effects[key] = kept;
            return;
        }
        var go = Objects.Instantiate(iconTemplate, m_EffectContainer ?? transform);
        if (go is null) return;
        m_Effects[key] = go.GetComponent<LifeBarEffectUI>() ?? go.AddComponent<LifeBarEffectUI>();
    }

    /// <summary>Makes the icon of the key ahead of its first effect, hidden (enemies make theirs when they are made).</summary>
    public void PrepareEffect(string key, string iconTemplate)
    {
        if (HasEffect(key) || (m_Hidden is not null && m_Hidden.ContainsKey(key)) || !Templates.Has(iconTemplate)) return;
        var go = Objects.Instantiate(iconTemplate, m_EffectContainer ?? transform);
        if (go is null) return;
        go.SetActive(false);
        (m_Hidden ??= new Dictionary<string, LifeBarEffectUI>(StringComparer.Ordinal))[key] = go.GetComponent<LifeBarEffectUI>() ?? go.AddComponent<LifeBarEffectUI>();
        // The table of the icons shown is made with the hidden ones, so the bar's first effect makes nothing.
        m_Effects ??= new Dictionary<string, LifeBarEffectUI>(c_IconsAhead, StringComparer.Ordinal);
    }

    /// <summary>Icons shown at once the table made ahead has room for (an enemy wears two or three effects at most).</summary>
    const int c_IconsAhead = 3;

    /// <summary>
    /// Puts a bar taken from the pool back as a new one is made: shown (a dying enemy hides it), its icons hidden
    /// and kept for their effects, no armour, and the whole bar hidden until the first hit.
    /// </summary>
    public void StartOver()
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        if (m_Effects is not null && m_Effects.Count > 0)
        {
            m_Hidden ??= new Dictionary<string, LifeBarEffectUI>(StringComparer.Ordinal);
            foreach (var pair in m_Effects)
            {
                if (!EngineObject.Exists(pair.Value)) continue;
                pair.Value.gameObject.SetActive(false);
                m_Hidden[pair.Key] = pair.Value;
            }
            m_Effects.Clear();
        }
        EnableArmor(false);
        EnableLifeBar(false);
    }

    /// <summary>Hides the icon kept under the key when it still exists and forgets the key.</summary>
    public void UnregisterEffect(string key)
    {
        if (m_Effects is null || !m_Effects.Remove(key, out var icon)) return;
        if (!EngineObject.Exists(icon)) return;
        icon.gameObject.SetActive(false);
        (m_Hidden ??= new Dictionary<string, LifeBarEffectUI>(StringComparer.Ordinal))[key] = icon;
    }
}

/// <summary>The rock golem's bar, with the count of life steps left.</summary>
public sealed class LifeBarGolem : LifeBarEnemy
{
    public Text? m_CountText;

    public void SetCountStr(string text)
    {
        if (m_CountText is not null) m_CountText.text = text;
    }
}
