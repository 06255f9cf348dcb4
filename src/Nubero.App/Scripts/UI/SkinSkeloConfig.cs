/// <summary>
/// The skins of the characters and their skeletal animation: which skeleton and skin to show, and the names of
/// the idle, talking, thinking and random idle animations. A missing name means the character's default one.
/// </summary>
public sealed class SkinSkeloConfig : ScriptableObject
{
    public const string DefaultSkinCode = "default";

    [Serializable]
    public class SkinSkeloEntry
    {
        public int characterId;
        public string skinCode = DefaultSkinCode;
        public string displayName = "";
        /// <summary>The skeleton asset, a folder under assets/skelo such as "tuvel".</summary>
        public string skeletonDataName = "";
        /// <summary>The skin inside the skeleton; the skin code when empty.</summary>
        public string skinName = "";
        public string? idleAnimation;
        public string? talkAnimation;
        public string? thinkingAnimation1;
        public string? thinkingAnimation2;
        public List<string>? randomIdleAnimations;

        public string SkinNameOrCode => string.IsNullOrWhiteSpace(skinName) ? skinCode : skinName;
        public string IdleAnimationOrDefault => Pick(idleAnimation, "Idle_Normal_" + Suffix(characterId));
        public string TalkAnimationOrDefault => Pick(talkAnimation, "Talk_Normal_" + Suffix(characterId));
        public string ThinkingAnimation1OrDefault => Pick(thinkingAnimation1, "Talk_Tinking_" + Suffix(characterId) + "_01");
        public string ThinkingAnimation2OrDefault => Pick(thinkingAnimation2, "Talk_Tinking_" + Suffix(characterId) + "_02");

        public IReadOnlyList<string> RandomIdleAnimationsOrDefault =>
            randomIdleAnimations is { Count: > 0 } list ? list.Where(n => !string.IsNullOrWhiteSpace(n)).ToList()
                : new[] { "Idle_Sleep_", "Idle_Move_", "Idle_Dance_" }.Select(p => p + Suffix(characterId)).ToList();

        static string Pick(string? value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value;
    }

    public List<SkinSkeloEntry> entries = new();

    /// <summary>The lower-case name the characters' animation names end in.</summary>
    public static string Suffix(int characterId) => characterId == CharacterDatabase.MarraId ? "marra" : "tuvel";

    /// <summary>The entry of a character's skin, or its default skin when that code is unknown; null for an unknown character.</summary>
    public SkinSkeloEntry? GetEntry(int characterId, string? skinCode)
    {
        var own = SkinsOf(characterId).ToList();
        return own.FirstOrDefault(e => string.Equals(e.skinCode, skinCode, StringComparison.Ordinal))
               ?? own.FirstOrDefault(e => e.skinCode == DefaultSkinCode)
               ?? own.FirstOrDefault();
    }

    public bool HasSkin(int characterId, string? skinCode) =>
        entries.Any(e => e != null && e.characterId == characterId && string.Equals(e.skinCode, skinCode, StringComparison.Ordinal));

    public IEnumerable<SkinSkeloEntry> SkinsOf(int characterId) => entries.Where(e => e != null && e.characterId == characterId);

    /// <summary>The skins of our own mascot art.</summary>
    public static SkinSkeloConfig CreateDefault()
    {
        var config = CreateInstance<SkinSkeloConfig>();
        config.name = "SkinSkeloConfig";
        void Add(int id, string code, string display) => config.entries.Add(new SkinSkeloEntry
        {
            characterId = id, skinCode = code, displayName = display, skeletonDataName = Suffix(id),
        });
        Add(CharacterDatabase.TuvelId, DefaultSkinCode, "经典");
        Add(CharacterDatabase.TuvelId, "tuvel_choco", "巧克力");
        Add(CharacterDatabase.TuvelId, "tuvel_scarf", "围巾");
        Add(CharacterDatabase.TuvelId, "tuvel_sleepcap", "睡帽");
        Add(CharacterDatabase.MarraId, DefaultSkinCode, "经典");
        Add(CharacterDatabase.MarraId, "marra_mint", "薄荷");
        Add(CharacterDatabase.MarraId, "marra_bow", "蝴蝶结");
        Add(CharacterDatabase.MarraId, "marra_flower", "小花");
        return config;
    }
}
