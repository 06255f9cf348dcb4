/// <summary>
/// The app's own sounds, synthesised at start: short music loops for the scene table and brief effects for
/// the names the features play. Deterministic per name, so a clip always sounds the same.
/// </summary>
public static class GeneratedAudio
{
    const int Rate = 22050;

    public static readonly string[] MusicNames = { "bubble_blow", "CombBGM", "PuzzleBGM", "FlappyBGM", "SodasMusic", "boss_bgm" };

    public static readonly string[] EffectNames =
    {
        "daojishi", "huangdong", "penshe", "yun", "zhunbei", "sodasrank", "companionship_background",
        "comb_click", "comb_success", "puzzle_click", "puzzle_success", "bubble_pop", "bubble_blow_sfx",
        "boss_hit", "boss_win", "boss_lose",
        "flappy_flap", "flappy_hit", "boss_start", "boss_zhuanyizi", "boss_hulu", "boss_jianpan", "boss_kuaichuxian",
        "boss_fushen", "boss_fanu", "boss_tanchuang",
        "combStart", "combPickup", "combDrop", "combHappy", "combScore", "combAngry", "combResult",
        "puzzleStart", "puzzleCurtain", "puzzleDeruzaIn", "puzzleReady", "puzzle5sCountdown", "puzzlePickup", "puzzleDrop",
        "puzzleComplete", "puzzleResult", "bubble_charging", "bubble_burst", "bubble_catch", "bubble_gameover",
    };

    /// <summary>The companionship ambience loops: rain, a cafe's murmur, a cabin's wind.</summary>
    public static readonly string[] AmbienceNames = { "companionship_rain", "companionship_cafe", "companionship_natural" };

    static readonly float[] Scale = { 261.63f, 293.66f, 329.63f, 392.00f, 440.00f, 523.25f };

    static List<AudioManager.AudioData>? _all;

    /// <summary>Every clip as the manager's table of name and clip; the clips are made once and shared by every table.</summary>
    public static List<AudioManager.AudioData> All() => new(_all ??= Synthesise());

    static List<AudioManager.AudioData> Synthesise()
    {
        var list = new List<AudioManager.AudioData>();
        foreach (var n in MusicNames) list.Add(new AudioManager.AudioData { name = n, clip = Music(n) });
        foreach (var n in EffectNames) list.Add(new AudioManager.AudioData { name = n, clip = n == "companionship_background" ? Music(n) : Effect(n) });
        for (int i = 0; i < AmbienceNames.Length; i++) list.Add(new AudioManager.AudioData { name = AmbienceNames[i], clip = Ambience(AmbienceNames[i], i) });
        return list;
    }

    /// <summary>A four-second loop: a soft arpeggio over the pentatonic scale, chosen by the name.</summary>
    public static AudioClip? Music(string name)
    {
        int seed = Seed(name);
        int frames = Rate * 4;
        var data = new float[frames];
        int noteFrames = Rate / 4;
        for (int i = 0; i < frames; i++)
        {
            int note = i / noteFrames;
            float f = Scale[(seed + note * (1 + seed % 3)) % Scale.Length] * (note % 8 < 4 ? 1f : 0.5f);
            float t = (i % noteFrames) / (float)Rate;
            float envelope = MathF.Exp(-3f * t);
            data[i] = 0.18f * envelope * MathF.Sin(2f * MathF.PI * f * i / Rate);
        }
        return Make(name, data);
    }

    /// <summary>A blip of about a fifth of a second, pitch and sweep chosen by the name.</summary>
    public static AudioClip? Effect(string name)
    {
        int seed = Seed(name);
        int frames = Rate / 5;
        var data = new float[frames];
        float start = Scale[seed % Scale.Length] * 2f, end = start * (seed % 2 == 0 ? 1.5f : 0.66f);
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            float p = i / (float)frames;
            phase += 2 * Math.PI * (start + (end - start) * p) / Rate;
            data[i] = 0.3f * (1f - p) * (float)Math.Sin(phase);
        }
        return Make(name, data);
    }

    /// <summary>
    /// A four-second noise loop, smoothed more for each kind (0 rain: bright hiss, 1 cafe: low murmur with a
    /// soft clink, 2 natural: slow gusts). Seeded by the name, so it always sounds the same.
    /// </summary>
    public static AudioClip? Ambience(string name, int kind)
    {
        var random = new System.Random(Seed(name));
        int frames = Rate * 4;
        var data = new float[frames];
        float smooth = kind switch { 0 => 0.6f, 1 => 0.08f, _ => 0.02f }, y = 0f;
        for (int i = 0; i < frames; i++)
        {
            y += smooth * ((float)random.NextDouble() * 2f - 1f - y);
            float gust = kind == 2 ? 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * i / frames) : 1f;
            float clink = kind == 1 && i % (Rate * 2) < Rate / 20 ? 0.05f * MathF.Sin(2f * MathF.PI * 1760f * i / Rate) * (1f - i % (Rate * 2) / (Rate / 20f)) : 0f;
            data[i] = (kind == 0 ? 0.08f : 0.25f) * y * gust + clink;
        }
        return Make(name, data);
    }

    static AudioClip? Make(string name, float[] data)
    {
        var clip = AudioClip.Create(name, data.Length, 1, Rate, false);
        clip?.SetData(data, 0);
        return clip;
    }

    static int Seed(string name)
    {
        int h = 17;
        foreach (char c in name) h = unchecked(h * 31 + c);
        return Math.Abs(h % 997);
    }
}
