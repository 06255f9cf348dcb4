/// <summary>The ten moods' wire codes, display names, text faces and colours; anything else reads as no mood.</summary>
public static class AiDiaryMoodFormatter
{
    sealed record Mood(AiDiaryMoodLevel level, string code, string name, string face, byte r, byte g, byte b);

    /// <summary>
    /// Row order matters: All, GetAllMoods and the popup's choice by button position follow it.
    /// Keep this field above All, because static initialisers run in textual order and All reads
    /// the table. Codes must be lowercase, since FromApiCode lowers its input before comparing.
    /// </summary>
    static readonly Mood[] Table =
    [
        new(AiDiaryMoodLevel.Speechless, "speechless", "无语", "=...=", 173, 177, 182),
        new(AiDiaryMoodLevel.Flutter, "flutter", "心动", "=^.^=", 255, 165, 178),
        new(AiDiaryMoodLevel.Relaxed, "relaxed", "悠闲", "=-w-=", 143, 205, 180),
        new(AiDiaryMoodLevel.Happy, "happy", "开心", "=^_^=", 247, 202, 106),
        new(AiDiaryMoodLevel.Calm, "calm", "毫无波澜", "=-.-=", 224, 201, 150),
        new(AiDiaryMoodLevel.Angry, "angry", "生气", "=>_<=", 242, 111, 92),
        new(AiDiaryMoodLevel.Worried, "worried", "担心", "=._.=", 192, 169, 215),
        new(AiDiaryMoodLevel.Awesome, "awesome", "棒！", "=^o^=", 255, 177, 126),
        new(AiDiaryMoodLevel.Tired, "tired", "累", "=-_-=", 151, 160, 166),
        new(AiDiaryMoodLevel.Unhappy, "unhappy", "不开心", "=T_T=", 132, 157, 177),
    ];

    /// <summary>
    /// Stands in for None and for values without a row. Its code is "calm", so None does not
    /// survive a round trip: ToApiCode(None) gives "calm", which FromApiCode reads as Calm.
    /// </summary>
    static readonly Mood NoMood = new(AiDiaryMoodLevel.None, "calm", "未选择", "-", 230, 219, 202);

    /// <summary>The ten real moods in order, Speechless first.</summary>
    public static readonly IReadOnlyList<AiDiaryMoodLevel> All = Table.Select(m => m.level).ToArray();

    /// <summary>
    /// Builds a new array on each call, so a caller may change its copy without touching All.
    /// </summary>
    public static AiDiaryMoodLevel[] GetAllMoods() => All.ToArray();

    static Mood Of(AiDiaryMoodLevel mood) => Table.FirstOrDefault(m => m.level == mood) ?? NoMood;

    /// <summary>The mood of a wire code (trimmed, any letter case); Calm for a blank or unknown code, never None.</summary>
    public static AiDiaryMoodLevel FromApiCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return AiDiaryMoodLevel.Calm;
        string c = code.Trim().ToLowerInvariant();
        return Table.FirstOrDefault(m => m.code == c)?.level ?? AiDiaryMoodLevel.Calm;
    }

    public static string ToApiCode(AiDiaryMoodLevel mood) => Of(mood).code;

    public static string GetDisplayName(AiDiaryMoodLevel mood) => Of(mood).name;

    /// <summary>
    /// A server label that is not blank wins over the table's name and is returned untrimmed.
    /// </summary>
    public static string GetDisplayName(AiDiaryMoodLevel mood, string? serverLabel) =>
        string.IsNullOrWhiteSpace(serverLabel) ? GetDisplayName(mood) : serverLabel;

    public static string GetFace(AiDiaryMoodLevel mood) => Of(mood).face;

    public static Color GetColor(AiDiaryMoodLevel mood)
    {
        var m = Of(mood);
        // Scales the 0 to 255 channels to 0 to 1 at full opacity: Happy's 247, 202, 106 become
        // about 0.97, 0.79, 0.42.
        return new Color(m.r / 255f, m.g / 255f, m.b / 255f, 1f);
    }
}
