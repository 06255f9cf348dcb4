using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nubero.Engine.UI;

/// <summary>
/// The home screen's affinity frame: the avatar and name of the character shown (the collection book's preview
/// while it previews one, else the home character) with the user's affinity level, relation name and progress
/// from "/api/affinity/summary". Every load raises the version, so only the newest reply lands; a reply shows
/// the character it was asked for. Every failure ends in the placeholder "未获取". The summary is read again only
/// when the frame is enabled again, the character shown changes, the book previews one, the app enters its main
/// state (a sign-in), or <see cref="Refresh"/> is called: a gift given elsewhere shows at the next of these.
/// </summary>
public sealed class AvatarFrameController : MonoBehaviour
{
    public const string AffinitySummaryEndpoint = "/api/affinity/summary";

    public Image? avatarImage;
    public RichText? nameText;
    public RichText? levelText;
    public RichText? familiarityText;
    public RichText? progressText;
    public Image? progressFill;
    public CharacterDatabase? characterDatabase;
    public Sprite? fallbackAvatar;
    public CharacterTab? characterTab;

    Coroutine? refreshRoutine;
    int requestVersion;
    int lastCharacterId;
    int previewCharacterId;
    bool started;
    CharacterTab? subscribedTab;
    GameManager? subscribedManager;
    // The sign-in the last load asked under: 0 for none, else the session version plus one.
    int loadedUnder;

    public int ShownCharacterId => lastCharacterId;

    protected override void Start()
    {
        started = true;
        ResolveReferences();
        characterTab ??= EngineObject.FindObjectOfType<CharacterTab>();
        if (subscribedTab != null) subscribedTab.CharacterPreviewChanged -= HandlePreviewChanged;
        subscribedTab = characterTab;
        if (subscribedTab != null) subscribedTab.CharacterPreviewChanged += HandlePreviewChanged;
        if (subscribedManager != null) subscribedManager.GameStateChanged -= HandleGameState;
        subscribedManager = GameManager.Instance;
        if (subscribedManager != null) subscribedManager.GameStateChanged += HandleGameState;
        Refresh();
    }

    /// <summary>
    /// The frame lives under the sign-in pages: entering the main state reads the summary again when the last load
    /// asked with no account or under the session before, so it never shows nothing or another account's level.
    /// </summary>
    void HandleGameState(GameManager.GameState state)
    {
        if (state == GameManager.GameState.Main && loadedUnder != SignIn()) Refresh();
    }

    static int SignIn() => string.IsNullOrEmpty(HttpConfig.Token) ? 0 : UserSessionStorage.GetSessionVersion() + 1;

    protected override void OnEnable()
    {
        if (started) Refresh();
    }

    protected override void OnDisable()
    {
        requestVersion++;
        StopLoad();
    }

    protected override void OnDestroy()
    {
        if (subscribedTab != null) subscribedTab.CharacterPreviewChanged -= HandlePreviewChanged;
        subscribedTab = null;
        if (subscribedManager != null) subscribedManager.GameStateChanged -= HandleGameState;
        subscribedManager = null;
    }

    protected override void Update()
    {
        int wanted = previewCharacterId >= 1 ? previewCharacterId : CurrentCharacterId();
        if (wanted < 1 || wanted == lastCharacterId) return;
        RefreshFor(wanted);
    }

    /// <summary>Forgets the preview and shows the home character again.</summary>
    public void Refresh()
    {
        previewCharacterId = 0;
        RefreshFor(CurrentCharacterId());
    }

    static int CurrentCharacterId() => GameManager.Instance != null ? GameManager.Instance.currentCharacterId : 0;

    void HandlePreviewChanged(int characterId)
    {
        // The book's reset on closing previews the home character: that is no preview, so a later switch is followed.
        previewCharacterId = characterId == CurrentCharacterId() ? 0 : characterId;
        RefreshFor(characterId);
    }

    void RefreshFor(int characterId)
    {
        ResolveReferences();
        if (characterId < 1)
        {
            ShowPlaceholder();
            return;
        }
        lastCharacterId = characterId;
        ShowIdentity(characterId);
        int version = ++requestVersion;
        StopLoad();
        refreshRoutine = StartCoroutine(Load(characterId, version));
    }

    void StopLoad()
    {
        if (refreshRoutine != null) StopCoroutine(refreshRoutine);
        refreshRoutine = null;
    }

    void ResolveReferences()
    {
        avatarImage ??= Child<Image>("Icon");
        nameText ??= Child<RichText>("Name");
        levelText ??= Child<RichText>("Level");
        familiarityText ??= Child<RichText>("Level (1)");
        progressText ??= Child<RichText>("Image/Text (Rtx)");
        progressFill ??= Child<Image>("Image/Image (1)");
        if (characterDatabase == null)
        {
            var tab = EngineObject.FindObjectOfType<CharacterTab>();
            if (tab != null) characterDatabase = tab.characterDatabase;
        }
    }

    T? Child<T>(string path) where T : Component => transform.Find(path)?.GetComponent<T>();

    void ShowIdentity(int characterId)
    {
        var data = characterDatabase != null ? characterDatabase.GetCharacter(characterId) : null;
        string name = data == null ? (characterId == 2 ? "Marra" : "Tuvel") : string.IsNullOrEmpty(data.charName) ? "角色" : data.charName;
        var sprite = data == null ? fallbackAvatar : data.avatar;
        SetText(nameText, name);
        if (avatarImage != null && sprite != null) avatarImage.sprite = sprite;
    }

    IEnumerator Load(int characterId, int version)
    {
        SetTexts("Lv.--", "加载中", "--/--", 0f);
        var http = HttpRequestManager.Instance;
        if (http == null)
        {
            Debug.LogWarning("[AvatarFrame] HttpRequestManager is unavailable.");
            ShowPlaceholder();
            refreshRoutine = null;
            yield break;
        }
        Debug.Log(string.Format("[AvatarFrame] Loading affinity: endpoint={0}, characterId={1}", AffinitySummaryEndpoint, characterId));
        loadedUnder = SignIn();
        string? text = null, error = null;
        yield return http.GetRaw(AffinitySummaryEndpoint, t => text = t, e => error = e);
        if (version != requestVersion) yield break;
        refreshRoutine = null;
        if (error != null)
        {
            Debug.LogWarning("[AvatarFrame] Affinity request failed: " + error);
            ShowPlaceholder();
            yield break;
        }
        Debug.Log("[AvatarFrame] Affinity backend response: " + BackendCall.ReplyForLog(text));
        ApplyReply(text, characterId);
    }

    /// <summary>Reads the summary reply for one character and shows it, or the placeholder with a log line.</summary>
    public void ApplyReply(string? text, int characterId)
    {
        JsonObject? root;
        try { root = JsonNode.Parse(text ?? "") as JsonObject ?? throw new JsonException("not an object"); }
        catch (Exception e)
        {
            Debug.LogError("[AvatarFrame] Parse affinity response failed: " + e.Message);
            ShowPlaceholder();
            return;
        }
        int code = ReadInt(root["code"], 0);
        if (root["code"] != null && code != 0 && code != 200)
        {
            Debug.LogWarning(string.Format("[AvatarFrame] Affinity response failed: code={0}, message={1}", code, BackendCall.ForLog(ReadText(root["message"]))));
            ShowPlaceholder();
            return;
        }
        var holder = root["data"] as JsonObject ?? root;
        var entry = (holder["characters"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(e => EntryId(e) == characterId);
        if (entry == null)
        {
            Debug.LogWarning(string.Format("[AvatarFrame] Affinity response has no character: characterId={0}", characterId));
            ShowPlaceholder();
            return;
        }
        var shown = Summarise(entry);
        SetTexts("Lv." + shown.level, shown.name, shown.progress, shown.fraction);
    }

    static int? EntryId(JsonObject entry)
    {
        if (TryReadInt(entry["character_id"], out int id)) return id;
        return TryReadInt(entry["characterId"], out id) ? id : null;
    }

    /// <summary>The level (at least 1), the relation name and the progress text and fraction of one summary entry.</summary>
    public static (int level, string name, string progress, float fraction) Summarise(JsonObject entry)
    {
        int level = Math.Max(1, ReadInt(entry["level"], 1));
        int points = Math.Max(0, ReadInt(entry["points"], ReadInt(entry["affinity_points"], 0)));
        string name = ReadText(entry["level_name"]);
        if (name.Length == 0) name = ReadText(entry["familiarity"]);
        if (name.Length == 0) name = "未获取";
        int threshold, toGo;
        if (entry["next_level"] is JsonObject next)
        {
            threshold = ReadInt(next["threshold_points"], ReadInt(next["points"], 0));
            toGo = ReadInt(next["points_to_go"], Math.Max(0, threshold - points));
        }
        else
        {
            threshold = ReadInt(entry["next_level_points"], 0);
            toGo = Math.Max(0, threshold - points);
        }
        if (threshold < 1) return (level, name, points + "/MAX", 1f);
        int progress = Math.Clamp(threshold - toGo, 0, threshold);
        return (level, name, string.Format("{0}/{1}", progress, threshold), (float)progress / threshold);
    }

    static bool TryReadInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        string text = v.TryGetValue(out string? s) ? s : v.ToJsonString();
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    static int ReadInt(JsonNode? node, int fallback) => TryReadInt(node, out int v) ? v : fallback;

    static string ReadText(JsonNode? node) => node is JsonValue v ? (v.TryGetValue(out string? s) ? s : v.ToJsonString()) : "";

    void ShowPlaceholder() => SetTexts("Lv.--", "未获取", "--/--", 0f);

    void SetTexts(string level, string familiarity, string progress, float fraction)
    {
        SetText(levelText, level);
        SetText(familiarityText, familiarity);
        SetText(progressText, progress);
        SetBar(fraction);
    }

    public float BarFraction { get; private set; }

    /// <summary>The fill keeps its sprite whole and is anchored from the left over the fraction of its parent.</summary>
    void SetBar(float fraction)
    {
        float p = Math.Clamp(fraction, 0f, 1f);
        BarFraction = p;
        if (progressFill == null) return;
        progressFill.type = Image.Type.Sliced;
        progressFill.fillAmount = 1f;
        var rt = progressFill.rectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(p, 1f);
        rt.offsetMin = rt.offsetMax = Vector2.Zero;
        rt.pivot = new Vector2(0f, 0.5f);
    }

    static void SetText(RichText? label, string text)
    {
        if (label == null) return;
        label.text = text;
    }
}
