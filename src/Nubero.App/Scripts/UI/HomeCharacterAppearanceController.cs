using Nubero.Engine.Skelo;

/// <summary>
/// Which character the home screen shows and with which skin, kept in the preferences: the current character
/// and each character's skin. Applying an appearance sets the character skeleton's data and skin, its setup
/// pose and idle animation, then raises <see cref="AppearanceApplied"/> for the touch handler and rebinds the home chat to the character.
/// </summary>
public class HomeCharacterAppearanceController : MonoBehaviour
{
    public const string CurrentCharacterKey = "home_current_character_id";
    public const string SkinKeyPrefix = "home_character_skin_";
    /// <summary>The older single skin preference, kept in step with the current character's skin.</summary>
    public const string LegacySkinKey = "selected_skin_propcode";

    public SkinSkeloConfig? skinConfig;
    public CharacterDatabase? characterDatabase;
    /// <summary>The home character's skeleton; may be unset (then only the choice is kept).</summary>
    public SkeletonGraphic? characterSkeleton;
    /// <summary>The home chat, rebound to the character after each applied skin; may be unset.</summary>
    public DeruzaAIChatController? homeChatController;

    public int currentCharacterId { get; private set; }

    public SkinSkeloConfig.SkinSkeloEntry? currentEntry { get; private set; }

    /// <summary>Character id and the skin entry just applied.</summary>
    public event Action<int, SkinSkeloConfig.SkinSkeloEntry>? AppearanceApplied;

    public SkinSkeloConfig Config => skinConfig ??= SkinSkeloConfig.CreateDefault();

    public CharacterDatabase Database => characterDatabase ??= CharacterDatabase.CreateDefault();

    /// <summary>The stored current character; anything below 2 is Tuvel.</summary>
    public static int StoredCharacterId => PlayerPrefs.GetInt(CurrentCharacterKey, CharacterDatabase.TuvelId) < 2
        ? CharacterDatabase.TuvelId : PlayerPrefs.GetInt(CurrentCharacterKey);

    /// <summary>The stored skin of a character, "default" when none.</summary>
    public static string GetStoredSkin(int characterId)
    {
        string skin = PlayerPrefs.GetString(SkinKeyPrefix + characterId, "");
        return string.IsNullOrWhiteSpace(skin) ? SkinSkeloConfig.DefaultSkinCode : skin;
    }

    /// <summary>
    /// The home screen shows the stored character from its first frame, while the sign-in still runs (which
    /// restores it again once the profile is in).
    /// </summary>
    protected override void Start()
    {
        if (currentEntry == null) RestoreSavedAppearance();
    }

    /// <summary>Applies the stored character with its stored skin and returns its id.</summary>
    public int RestoreSavedAppearance()
    {
        int id = StoredCharacterId;
        if (Database.GetCharacter(id) == null)
        {
            Debug.LogWarning("[HomeCharacterAppearanceController] 未知角色 " + id + "，改用 Tuvel");
            id = CharacterDatabase.TuvelId;
        }
        Apply(id, GetStoredSkin(id));
        return currentCharacterId;
    }

    /// <summary>Shows another character with its stored skin, remembers the choice and tells the backend; false for an unknown id.</summary>
    public bool SwitchCharacter(int characterId)
    {
        if (Database.GetCharacter(characterId) == null)
        {
            Debug.LogWarning("[HomeCharacterAppearanceController] 未知角色 " + characterId);
            return false;
        }
        PlayerPrefs.SetInt(CurrentCharacterKey, characterId);
        PlayerPrefs.Save();
        bool applied = Apply(characterId, GetStoredSkin(characterId));
        GameAnalyticsTracker.Design("role:switch", 0f, new Dictionary<string, object?> { ["character_id"] = characterId });
        // After the local switch, never before it: the backend hears of it without holding the screen up.
        CharacterSwitchSync.Report(characterId);
        return applied;
    }

    /// <summary>Stores a character's skin; shows it at once when that character is on screen. False for an unknown skin.</summary>
    public bool SetSkin(int characterId, string skinCode)
    {
        if (!Config.HasSkin(characterId, skinCode))
        {
            Debug.LogWarning("[HomeCharacterAppearanceController] 未知皮肤 " + skinCode + "，角色 " + characterId);
            return false;
        }
        PlayerPrefs.SetString(SkinKeyPrefix + characterId, skinCode);
        PlayerPrefs.Save();
        return characterId != currentCharacterId || Apply(characterId, skinCode);
    }

    bool Apply(int characterId, string skinCode)
    {
        var entry = Config.GetEntry(characterId, skinCode);
        if (entry == null)
        {
            Debug.LogError("[HomeCharacterAppearanceController] 角色 " + characterId + " 没有皮肤配置");
            return false;
        }
        if (entry.skinCode != skinCode) Debug.LogWarning("[HomeCharacterAppearanceController] 皮肤 " + skinCode + " 不存在，改用 " + entry.skinCode);
        currentCharacterId = characterId;
        currentEntry = entry;
        PlayerPrefs.SetString(LegacySkinKey, entry.skinCode);
        ApplyToSkeleton(entry);
        var manager = GameManager.Instance;
        if (manager != null) manager.currentCharacterId = characterId;
        try { AppearanceApplied?.Invoke(characterId, entry); }
        catch (Exception e) { Debug.LogException(e); }
        if (homeChatController != null && characterSkeleton != null)
            homeChatController.BindCharacterAppearance(gameObject, characterSkeleton, characterSkeleton.GetComponent<handleCatTouch>(), entry);
        return true;
    }

    void ApplyToSkeleton(SkinSkeloConfig.SkinSkeloEntry entry)
    {
        var graphic = characterSkeleton;
        if (graphic == null) return;
        if (graphic.skeletonDataName != entry.skeletonDataName || !graphic.IsValid)
        {
            graphic.skeletonDataName = entry.skeletonDataName;
            graphic.Initialize(true);
        }
        var skeleton = graphic.Skeleton;
        if (skeleton == null)
        {
            Debug.LogError("[HomeCharacterAppearanceController] 骨骼资源加载失败: " + entry.skeletonDataName);
            return;
        }
        if (!skeleton.SetSkin(entry.SkinNameOrCode)) Debug.LogWarning("[HomeCharacterAppearanceController] 骨骼中没有皮肤: " + entry.SkinNameOrCode);
        skeleton.SetToSetupPose();
        SkeloAnimationManager.Instance.PlaySingleGraphicAnimation(graphic, entry.IdleAnimationOrDefault, true);
    }
}
