/*
 * Plays sounds by string key through three child audio sources, and builds the clips those keys
 * stand for. On creation SoundManager takes its list from SoundTable.Build unless one is already
 * set, makes the missing sources and indexes the list by key; the play methods do nothing until
 * that index exists. Effects pass one shared time gate, while the music and the looping effect go
 * through PlayLoop. SoundTable synthesizes its list once and keeps it in a static cache, and
 * answers Has from its key constants alone.
 */
using Wendhold.Engine;
using Wendhold.Engine.Audio;

namespace Wendhold.Game;

/// <summary>
/// Plays the game's sounds by key from its table: one-shot effects (at most one every 0.05 s of game time),
/// one looping effect and looping music, each on its own source; all three can be muted.
/// </summary>
public sealed class SoundManager : SingletonMB<SoundManager>
{
    /// <summary>
    /// Seconds of game time; the gate is shared by all keys, so a Coin 0.03 s after a Hit is
    /// dropped although it is another sound.
    /// </summary>
    public const float c_MinSFXDelay = 0.05f;

    /// <summary>
    /// One row of the table; a row without a clip may stand in the list, and the play methods pass
    /// over it in silence.
    /// </summary>
    [Serializable]
    public sealed class Sound
    {
        public string m_SoundKey = "";
        public float m_Volume = 1f;
        public AudioClip? m_SoundSource;

        public Sound() { }
        public Sound(string key, float volume, AudioClip clip)
        {
            m_SoundKey = key;
            m_Volume = volume;
            m_SoundSource = clip;
        }
    }

    public List<Sound>? m_Sounds;
    public AudioSource? m_MusicSource;
    public AudioSource? m_SFXLoopSource;
    public AudioSource? m_SFXSource;
    /// <summary>
    /// Index over m_Sounds, filled once in OnCreated: a row added to the list afterwards is not
    /// found by key.
    /// </summary>
    Dictionary<string, Sound>? m_SoundDic;
    /// <summary>Game time of the last accepted effect; none yet at start, so the first one is heard.</summary>
    public float m_LastSFXTime = float.NegativeInfinity;

    protected override void OnCreated()
    {
        // A list or source set beforehand is kept; only what is null is made here.
        m_Sounds ??= SoundTable.Build();
        m_MusicSource ??= MakeSource("Music");
        m_SFXLoopSource ??= MakeSource("SFXLoop");
        m_SFXSource ??= MakeSource("SFX");
        // Ordinal comparison makes keys case-sensitive: "coin" does not find "Coin".
        m_SoundDic = new Dictionary<string, Sound>(StringComparer.Ordinal);
        foreach (var s in m_Sounds)
        {
            if (s is null || string.IsNullOrEmpty(s.m_SoundKey)) continue;
            // The first row under a key wins; a later one is logged and left out of the index.
            if (!m_SoundDic.TryAdd(s.m_SoundKey, s)) Log.Warning("Sound listed twice: " + s.m_SoundKey);
        }
        InternalEnableSounds(true);
    }

    /// <summary>
    /// Each source gets a child object of its own, so clip, volume, loop and mute can be set on one
    /// without touching the others.
    /// </summary>
    AudioSource MakeSource(string sourceName) => new GameObject(sourceName, transform).AddComponent<AudioSource>();

    public bool HasSound(string key) => m_SoundDic is not null && m_SoundDic.ContainsKey(key);

    /// <summary>Plays an effect once at its volume times the factor, unless one played less than 0.05 s of game time ago.</summary>
    public void PlaySFX(string key, float volumeFactor = 1f)
    {
        if (m_SoundDic is null) return;
        // With m_LastSFXTime at negative infinity the difference is positive infinity, so the
        // first effect passes. After one at 2.00 s, a call at 2.04 s is dropped and one at 2.06 s
        // is let through.
        if (Time.time - m_LastSFXTime < c_MinSFXDelay) return;
        m_LastSFXTime = Time.time;
        if (m_SFXSource is not null && m_SoundDic.TryGetValue(key, out var s) && s.m_SoundSource is not null)
            m_SFXSource.PlayOneShot(s.m_SoundSource, s.m_Volume * volumeFactor);
    }

    public void PlaySFXLoop(string key) => PlayLoop(m_SFXLoopSource, key);
    public void StopSFXLoop() => m_SFXLoopSource?.Stop();
    public void PlayMusicLoop(string key) => PlayLoop(m_MusicSource, key);
    public void StopMusicLoop() => m_MusicSource?.Stop();

    void PlayLoop(AudioSource? source, string key)
    {
        // On an unknown key or a row without a clip this returns before touching the source, so
        // whatever it was playing goes on.
        if (source is null || m_SoundDic is null || !m_SoundDic.TryGetValue(key, out var s) || s.m_SoundSource is null) return;
        source.clip = s.m_SoundSource;
        source.loop = true;
        // The volume is the row's own; unlike PlaySFX, a loop takes no factor from the caller.
        source.volume = s.m_Volume;
        source.Play();
    }

    /// <summary>Mutes or unmutes the music, the loop and the effects.</summary>
    public void InternalEnableSounds(bool enabled)
    {
        // Only the mute flags change: clips, volumes and the effect gate stay as they are, and a
        // null source is passed over.
        if (m_MusicSource is not null) m_MusicSource.mute = !enabled;
        if (m_SFXLoopSource is not null) m_SFXLoopSource.mute = !enabled;
        if (m_SFXSource is not null) m_SFXSource.mute = !enabled;
    }
}

/// <summary>The game's sound table, every clip synthesized when the table is built.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "A name table: its constants read as the sounds they name (SoundTable.Coin), as the icon tables do")]
public static class SoundTable
{
    /// <summary>
    /// Each constant serves both as the key callers pass and as an entry in the set Has builds by
    /// reflection. A new one therefore needs a row in Make too, or Has would answer true for a key
    /// with no sound.
    /// </summary>
    public const string Click = "Click";
    public const string Hit = "Hit";
    public const string Crit = "Crit";
    public const string Shoot = "Shoot";
    public const string Explosion = "Explosion";
    public const string EnemyDeath = "EnemyDeath";
    public const string BaseHit = "BaseHit";
    public const string Coin = "Coin";
    public const string Reroll = "Reroll";
    public const string Place = "Place";
    public const string Merge = "Merge";
    public const string Sell = "Sell";
    public const string Spell = "Spell";
    public const string LevelUp = "LevelUp";
    public const string WaveStart = "WaveStart";
    public const string Win = "Win";
    public const string Lose = "Lose";
    public const string RunLoop = "RunLoop";
    public const string MenuMusic = "MenuMusic";
    public const string FightMusic = "FightMusic";

    /// <summary>
    /// Lives as long as the process, so a second manager gets the same clips without synthesizing
    /// them again.
    /// </summary>
    static List<SoundManager.Sound>? s_Cache;
    static HashSet<string>? s_Keys;

    /// <summary>Whether the table has a sound under the key, without making the clips.</summary>
    public static bool Has(string _Key)
    {
        if (s_Keys is null)
        {
            var keys = new HashSet<string>(StringComparer.Ordinal);
            // Public static fields that are literals are exactly the string constants above; the
            // two private caches are not returned by this search.
            foreach (var f in typeof(SoundTable).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
                if (f.IsLiteral && f.GetRawConstantValue() is string key) keys.Add(key);
            // Stored only once the set is complete; later calls skip the reflection.
            s_Keys = keys;
        }
        return s_Keys.Contains(_Key);
    }

    /// <summary>The table; clips are made once per process and shared.</summary>
    public static List<SoundManager.Sound> Build()
    {
        s_Cache ??= Make();
        // The list is a copy, so adding or removing rows leaves the cache intact. The Sound
        // objects in it are shared, though: changing a row's volume changes it for every holder of
        // the table.
        return new List<SoundManager.Sound>(s_Cache);
    }

    /// <summary>
    /// The key doubles as the clip's name, and the samples are taken to be at Synth.SampleRate.
    /// </summary>
    static SoundManager.Sound S(string key, float volume, float[] samples) => new(key, volume, new AudioClip(key, Synth.SampleRate, samples));

    static List<SoundManager.Sound> Make()
    {
        var W = Synth.Wave.Sine;
        // One row per key constant above. The volume given here is the one used at playback;
        // PlaySFX multiplies it by the caller's factor, so Hit at 0.6 with a factor of 0.5 plays
        // at 0.3.
        return new List<SoundManager.Sound>
        {
            S(Click, 0.5f, Synth.Tone(0.05f, 1400f, 900f, Synth.Wave.Square, decay: 40f, gain: 0.4f)),
            S(Hit, 0.6f, Synth.Tone(0.12f, 320f, 90f, Synth.Wave.Square, decay: 22f, noise: 0.35f, seed: 2)),
            S(Crit, 0.7f, Synth.Mix(Synth.Tone(0.18f, 900f, 200f, Synth.Wave.Saw, decay: 14f), Synth.Tone(0.18f, 300f, 60f, Synth.Wave.Noise, decay: 18f, seed: 3, gain: 0.4f))),
            S(Shoot, 0.45f, Synth.Tone(0.1f, 1200f, 300f, Synth.Wave.Square, decay: 20f, gain: 0.35f)),
            S(Explosion, 0.8f, Synth.Tone(0.6f, 120f, 30f, Synth.Wave.Noise, attack: 0.002f, decay: 6f, seed: 4, gain: 0.8f)),
            S(EnemyDeath, 0.6f, Synth.Tone(0.3f, 500f, 80f, Synth.Wave.Triangle, decay: 9f, noise: 0.2f, seed: 5)),
            S(BaseHit, 0.7f, Synth.Tone(0.25f, 110f, 55f, Synth.Wave.Square, decay: 10f, noise: 0.3f, seed: 6)),
            S(Coin, 0.5f, Synth.Tune(new[] { 88, 95 }, 0.07f, W, 10f, 0.4f)),
            S(Reroll, 0.5f, Synth.Tone(0.25f, 300f, 900f, Synth.Wave.Triangle, decay: 5f, gain: 0.45f)),
            S(Place, 0.55f, Synth.Tone(0.09f, 220f, 160f, Synth.Wave.Sine, decay: 25f, noise: 0.15f, seed: 7, gain: 0.7f)),
            S(Merge, 0.6f, Synth.Tune(new[] { 72, 76, 79, 84 }, 0.06f, Synth.Wave.Triangle, 8f, 0.45f)),
            S(Sell, 0.5f, Synth.Tune(new[] { 84, 79 }, 0.08f, W, 9f, 0.4f)),
            S(Spell, 0.7f, Synth.Mix(Synth.Tone(0.7f, 200f, 1200f, Synth.Wave.Saw, attack: 0.05f, decay: 3f, gain: 0.3f), Synth.Tone(0.7f, 400f, 2400f, W, attack: 0.05f, decay: 3f, gain: 0.3f))),
            S(LevelUp, 0.6f, Synth.Tune(new[] { 72, 76, 79, 84, 88 }, 0.08f, Synth.Wave.Square, 6f, 0.3f)),
            S(WaveStart, 0.6f, Synth.Tune(new[] { 60, 60, 67 }, 0.12f, Synth.Wave.Saw, 5f, 0.35f)),
            S(Win, 0.7f, Synth.Tune(new[] { 72, 76, 79, 84, 0, 79, 84 }, 0.12f, Synth.Wave.Triangle, 4f, 0.4f)),
            S(Lose, 0.7f, Synth.Tune(new[] { 67, 63, 60, 55 }, 0.2f, Synth.Wave.Triangle, 3f, 0.4f)),
            S(RunLoop, 0.3f, Synth.Mix(Synth.Tone(0.125f, 90f, 70f, W, decay: 30f, gain: 0.6f), new float[Synth.SampleRate / 4])),
            S(MenuMusic, 0.4f, Synth.Loop(new[] { 72, 0, 76, 79, 77, 0, 74, 72, 69, 0, 72, 74, 76, 0, 74, 0 },
                new[] { 48, 53, 45, 43 }, 0.22f, Synth.Wave.Triangle, Synth.Wave.Sine)),
            S(FightMusic, 0.4f, Synth.Loop(new[] { 64, 64, 67, 64, 69, 67, 64, 62, 64, 64, 67, 71, 69, 67, 64, 62 },
                new[] { 40, 40, 43, 45 }, 0.16f, Synth.Wave.Square, Synth.Wave.Saw)),
        };
    }
}
