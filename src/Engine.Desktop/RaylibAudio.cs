/*
 * Turns play requests into raylib sounds. Play and PlayOneShot get a clip's base sound from
 * Upload, make an alias of it and keep that alias in the source's SourceState, which owns it until
 * it is unloaded. Update has to run regularly, because it restarts loops and frees finished
 * one-shots. Aliases share the base sound's samples, so they are unloaded before it.
 */
using Raylib_cs;
using Wendhold.Engine.Audio;

namespace Wendhold.Engine.Desktop;

/// <summary>
/// Plays the game's synthesized clips on the desktop's audio device. Each clip is uploaded once; every play runs
/// on an alias of it, so one source can play a loop and several one-shots over each other.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// The settings outlive a stop, while current and clip are null when nothing is held. A
    /// finished sound that does not loop stays in current until the next Play or Stop.
    /// </summary>
    sealed class SourceState
    {
        public Sound? current;
        public AudioClip? clip;
        public bool loop;
        public float volume = 1f;
        public bool mute;
        public readonly List<Sound> oneShots = new();
        public float gain => mute ? 0f : volume;
    }

    readonly Dictionary<AudioClip, Sound> m_Clips = new();
    readonly Dictionary<AudioSource, SourceState> m_Sources = new();
    /// <summary>
    /// A copy of the keys, so that CloseDevice does not walk m_Sources while Release removes from
    /// it.
    /// </summary>
    readonly List<AudioSource> m_Scratch = new();

    RaylibAudioBackend() { }

    /// <summary>Opens the audio device; null (and the silent backend stays) when there is none.</summary>
    public static RaylibAudioBackend? TryStart()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("No audio: " + ex.Message);
        }
        return null;
    }

    Sound Upload(AudioClip clip)
    {
        if (m_Clips.TryGetValue(clip, out var s)) return s;
        // Mono, so the sample count is the array's length: 22050 samples at a rate of 22050 last
        // one second.
        var pcm = clip.ToPcm16();
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            s = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        m_Clips[clip] = s;
        return s;
    }

    SourceState State(AudioSource source)
    {
        if (!m_Sources.TryGetValue(source, out var st)) m_Sources[source] = st = new SourceState();
        return st;
    }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        var st = State(source);
        // Frees the old alias before its handle is overwritten; one-shots play on.
        StopCurrent(st);
        var alias = Raylib.LoadSoundAlias(Upload(clip));
        st.current = alias;
        st.clip = clip;
        st.loop = loop;
        st.volume = volume;
        Raylib.SetSoundVolume(alias, st.gain);
        Raylib.PlaySound(alias);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        var st = State(source);
        var alias = Raylib.LoadSoundAlias(Upload(clip));
        // This volume belongs to the one alias and leaves the source's stored volume alone.
        Raylib.SetSoundVolume(alias, st.mute ? 0f : volume);
        Raylib.PlaySound(alias);
        st.oneShots.Add(alias);
    }

    public void Stop(AudioSource source)
    {
        if (!m_Sources.TryGetValue(source, out var st)) return;
        StopCurrent(st);
        foreach (var s in st.oneShots) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
        st.oneShots.Clear();
    }

    static void StopCurrent(SourceState st)
    {
        if (st.current is Sound c)
        {
            Raylib.StopSound(c);
            Raylib.UnloadSoundAlias(c);
        }
        st.current = null;
        st.clip = null;
    }

    public void SetVolume(AudioSource source, float volume, bool mute)
    {
        var st = State(source);
        st.volume = volume;
        st.mute = mute;
        if (st.current is Sound c) Raylib.SetSoundVolume(c, st.gain);
        if (mute) foreach (var s in st.oneShots) Raylib.SetSoundVolume(s, 0f);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!m_Sources.TryGetValue(source, out var st)) return false;
        // A loop counts as playing even between the end of one pass and the Update that restarts
        // it.
        if (st.current is Sound c && (st.loop || Raylib.IsSoundPlaying(c))) return true;
        foreach (var s in st.oneShots) if (Raylib.IsSoundPlaying(s)) return true;
        return false;
    }

    public void Update()
    {
        foreach (var (_, st) in m_Sources)
        {
            if (st.loop && st.current is Sound c && !Raylib.IsSoundPlaying(c)) Raylib.PlaySound(c);
            // Runs backwards so that RemoveAt shifts only entries already checked: removing index
            // 1 of 3 moves the old index 2, which is done.
            for (int i = st.oneShots.Count - 1; i >= 0; i--)
            {
                if (Raylib.IsSoundPlaying(st.oneShots[i])) continue;
                Raylib.UnloadSoundAlias(st.oneShots[i]);
                st.oneShots.RemoveAt(i);
            }
        }
    }

    public void Release(AudioSource source)
    {
        // Stopping comes first, since the state removed next holds the only handles to the
        // aliases.
        Stop(source);
        m_Sources.Remove(source);
    }

    public void ResetOutput()
    {
        // Gathered before the device closes, because Stop clears each source's clip. One-shots and
        // sounds that do not loop are not resumed.
        var loops = new List<(AudioSource source, AudioClip clip)>();
        foreach (var (source, st) in m_Sources)
            if (st.loop && st.clip is not null) loops.Add((source, st.clip));
        CloseDevice(forgetSources: false);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) { Log.Warning("The audio device did not come back after a reset."); return; }
        // Each loop starts again from its beginning with the kept volume and mute, and its clip is
        // uploaded anew because CloseDevice emptied m_Clips.
        foreach (var (source, clip) in loops) Play(source, clip, m_Sources[source].volume, true);
    }

    public void Dispose() => CloseDevice(forgetSources: true);

    /// <summary>Stops every sound, unloads every clip and closes the device; the sources' settings stay unless forgotten.</summary>
    void CloseDevice(bool forgetSources)
    {
        m_Scratch.Clear();
        m_Scratch.AddRange(m_Sources.Keys);
        foreach (var s in m_Scratch)
        {
            if (forgetSources) Release(s);
            else Stop(s);
        }
        // By now every source has been stopped, so no alias still uses these samples.
        foreach (var s in m_Clips.Values) Raylib.UnloadSound(s);
        m_Clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
