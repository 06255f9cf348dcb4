namespace Nubero.Engine;

/// <summary>
/// Mixes every playing source into interleaved float frames at the backend's rate. <see cref="Render"/>
/// may be called from the device's audio thread; sources change voices under the same lock.
/// </summary>
public sealed class AudioMixer
{
    readonly object sync = new();
    readonly List<AudioVoice> voices = new();

    internal AudioMixer(int sampleRate, int channels) => Configure(sampleRate, channels);

    public int sampleRate { get; private set; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int channels { get; private set; }

    /// <summary>Voices playing or waiting to start.</summary>
    public int activeVoiceCount
    {
        get { lock (sync) return voices.Count(v => v.playing); }
    }

    internal object syncRoot => sync;

    internal void Configure(int rate, int ch)
    {
        lock (sync)
        {
            sampleRate = rate > 0 ? rate : 48000;
            channels = ch == 1 ? 1 : 2;
        }
    }

    internal void Add(AudioVoice v)
    {
        lock (sync) if (!voices.Contains(v)) voices.Add(v);
    }

    internal void Remove(AudioVoice v)
    {
        lock (sync) voices.Remove(v);
    }

    internal void Clear()
    {
        lock (sync)
        {
            foreach (var v in voices) v.playing = false;
            voices.Clear();
        }
    }

    /// <summary>Fills <paramref name="output"/> (whole frames) with the mix and moves every voice on; silence when nothing plays.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (sync)
        {
            int frames = output.Length / channels;
            if (frames == 0) return;
            float master = AudioListener.volume;
            bool listenerPaused = AudioListener.pause;
            for (int i = voices.Count - 1; i >= 0; i--)
            {
                var v = voices[i];
                if (v.playing && !v.paused && !(listenerPaused && !v.ignorePause)) MixVoice(v, output, frames, master);
                if (!v.playing && v.oneShot) voices.RemoveAt(i);
            }
        }
    }

    void MixVoice(AudioVoice v, Span<float> output, int frames, float master)
    {
        var clip = v.clip;
        if (clip is null || clip.destroyed || clip.samples == 0)
        {
            v.playing = false;
            return;
        }
        int f = 0;
        if (v.delayFrames > 0)
        {
            int skip = (int)Math.Min(v.delayFrames, frames);
            v.delayFrames -= skip;
            f = skip;
        }
        float gain = v.mute ? 0f : v.volume * v.scale * master * (v.group?.gain ?? 1f);
        float left = gain * (v.pan > 0 ? 1f - v.pan : 1f);
        float right = gain * (v.pan < 0 ? 1f + v.pan : 1f);
        double step = v.pitch * (double)clip.frequency / sampleRate;
        var data = clip.buffer;
        int cc = clip.channels, n = clip.samples;
        double p = v.position;
        for (; f < frames; f++)
        {
            if (p >= n || p < 0)
            {
                if (!v.loop) { v.playing = false; break; }
                p %= n;
                if (p < 0) p += n;
            }
            int i0 = (int)p;
            float t = (float)(p - i0);
            int i1 = i0 + 1 < n ? i0 + 1 : (v.loop ? 0 : i0);
            float a0 = data[i0 * cc], a1 = data[i1 * cc];
            float sl = a0 + (a1 - a0) * t, sr = sl;
            if (cc > 1)
            {
                float b0 = data[i0 * cc + 1], b1 = data[i1 * cc + 1];
                sr = b0 + (b1 - b0) * t;
            }
            if (channels == 1) output[f] += (sl * left + sr * right) * 0.5f;
            else
            {
                output[2 * f] += sl * left;
                output[2 * f + 1] += sr * right;
            }
            p += step;
        }
        if (!v.loop && (p >= n || p < 0)) v.playing = false;
        v.position = v.playing ? p : Math.Clamp(p, 0, n);
    }
}
