namespace Wendhold.Engine.Audio;

/// <summary>A sound made in code: mono samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "the sample rate must be above 0");
        this.name = name;
        this.sampleRate = sampleRate;
        this.samples = samples ?? throw new ArgumentNullException(nameof(samples));
    }

    public string name { get; }
    public int sampleRate { get; }
    public float[] samples { get; }
    public float length => (float)samples.Length / sampleRate;

    /// <summary>The samples as signed 16-bit PCM, clipped to the range.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) s = 0f;
            pcm[i] = (short)Math.Clamp((int)MathF.Round(s * 32767f), short.MinValue, short.MaxValue);
        }
        return pcm;
    }

    public override string ToString() => name;
}

/// <summary>What plays sounds: the window's audio device, or nothing headless.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip on a source, replacing what the source played (looping or not).</summary>
    void Play(AudioSource source, AudioClip clip, float volume, bool loop);
    /// <summary>Plays a clip once on a source, over whatever else it plays.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    void Stop(AudioSource source);
    /// <summary>Volume and mute of a source, applied to what it plays now and later.</summary>
    void SetVolume(AudioSource source, float volume, bool mute);
    bool IsPlaying(AudioSource source);
    /// <summary>Once a frame: keeps loops going, forgets finished sounds.</summary>
    void Update();
    void Release(AudioSource source);
    /// <summary>
    /// Restarts the audio output with its current configuration (some devices come back silent after a
    /// full-screen ad): what was playing stops, loops start again from the beginning.
    /// </summary>
    void ResetOutput();
}

/// <summary>The program's audio backend; the silent one unless the window sets another.</summary>
public static class AudioOutput
{
    static IAudioBackend s_Backend = new NullAudioBackend();
    static bool s_Hooked;

    public static IAudioBackend backend
    {
        get => s_Backend;
        set
        {
            s_Backend = value ?? new NullAudioBackend();
            if (!s_Hooked)
            {
                s_Hooked = true;
                Runtime.afterLateUpdate += static () => s_Backend.Update();
            }
        }
    }
}

/// <summary>
/// Headless audio: plays nothing and keeps a record of what would have been heard, for tests and stand-ins.
/// A one-shot or a clip counts as playing for its length of real time; a loop until it is stopped.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public readonly record struct Played(string source, string clip, float volume, bool loop, bool oneShot, bool muted);

    const int c_Kept = 1024;
    // Made at its full size at once, so that keeping the record never allocates while the game runs.
    readonly List<Played> m_Played = new(c_Kept);
    readonly Dictionary<AudioSource, (AudioClip clip, float start, bool loop)> m_Current = new();
    readonly Dictionary<AudioSource, float> m_OneShotEnd = new();
    readonly Dictionary<AudioSource, bool> m_Muted = new();

    /// <summary>Every sound started, oldest first (the last 1024).</summary>
    public IReadOnlyList<Played> played => m_Played;
    public void ClearRecord() => m_Played.Clear();

    void Record(AudioSource s, AudioClip clip, float volume, bool loop, bool oneShot)
    {
        if (m_Played.Count == c_Kept) m_Played.RemoveAt(0);
        m_Played.Add(new Played(s.name, clip.name, volume, loop, oneShot, m_Muted.TryGetValue(s, out var m) && m));
    }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        m_Current[source] = (clip, Time.unscaledTime, loop);
        Record(source, clip, volume, loop, false);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        float end = Time.unscaledTime + clip.length;
        m_OneShotEnd[source] = m_OneShotEnd.TryGetValue(source, out var e) ? MathF.Max(e, end) : end;
        Record(source, clip, volume, false, true);
    }

    public void Stop(AudioSource source)
    {
        m_Current.Remove(source);
        m_OneShotEnd.Remove(source);
    }

    public void SetVolume(AudioSource source, float volume, bool mute) => m_Muted[source] = mute;

    public bool IsPlaying(AudioSource source)
    {
        float now = Time.unscaledTime;
        if (m_Current.TryGetValue(source, out var c) && (c.loop || now < c.start + c.clip.length)) return true;
        return m_OneShotEnd.TryGetValue(source, out var end) && now < end;
    }

    public void Update() { }

    public void Release(AudioSource source)
    {
        Stop(source);
        m_Muted.Remove(source);
    }

    /// <summary>How many times the output was reset.</summary>
    public int resetCount { get; private set; }

    public void ResetOutput()
    {
        resetCount++;
        m_OneShotEnd.Clear();
        foreach (var source in m_Current.Keys.ToArray())
        {
            var (clip, _, loop) = m_Current[source];
            if (loop) m_Current[source] = (clip, Time.unscaledTime, true);
            else m_Current.Remove(source);
        }
    }
}

/// <summary>A place sounds play from: a clip with a volume, looping or not, and one-shots over it.</summary>
public sealed class AudioSource : Behaviour
{
    float m_Volume = 1f;
    bool m_Mute;

    public AudioClip? clip;
    public bool loop;

    public float volume
    {
        get => m_Volume;
        set
        {
            m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            AudioOutput.backend.SetVolume(this, m_Volume, m_Mute);
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute
    {
        get => m_Mute;
        set
        {
            m_Mute = value;
            AudioOutput.backend.SetVolume(this, m_Volume, m_Mute);
        }
    }

    public bool isPlaying => AudioOutput.backend.IsPlaying(this);

    public void Play()
    {
        if (clip is null) return;
        AudioOutput.backend.SetVolume(this, m_Volume, m_Mute);
        AudioOutput.backend.Play(this, clip, m_Volume, loop);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null) return;
        AudioOutput.backend.SetVolume(this, m_Volume, m_Mute);
        AudioOutput.backend.PlayOneShot(this, oneShot, Math.Clamp(m_Volume * volumeScale, 0f, 1f));
    }

    public void Stop() => AudioOutput.backend.Stop(this);

    protected override void OnDisabled() => AudioOutput.backend.Stop(this);
    protected override void OnDestroyed() => AudioOutput.backend.Release(this);
}
