/*
 * Creates the schedule of an AI chat card on the backend by a coroutine that finds its own base
 * URL and token, posts the JSON body and reads the reply. The card goes to the local store only
 * when the transport succeeded and the reply's envelope reports success as well.
 * StartScheduleBackendCreate picks the object that runs the coroutine. The caller gets no result
 * back: a missing URL, a missing token or a failed request ends in a logged warning.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

/// <summary>The direct create of a chat card's schedule, with a base URL and token of its own.</summary>
public partial class SchedulePanelController
{
    public const string TestTokenPreference = "zidqr_xsnn_rlmz_gtvwz";

    /// <summary>The create body of the direct path; a schedule without a reminder leaves the key out.</summary>
    public sealed class ScheduleCreateRequest
    {
        [JsonPropertyName("title")] public string title { get; set; } = "";
        [JsonPropertyName("event_at")] public string event_at { get; set; } = "";
        [JsonPropertyName("remind_offset_min")] public int? remind_offset_min { get; set; }
        [JsonPropertyName("repeat_rule")] public string repeat_rule { get; set; } = "none";
        [JsonPropertyName("character_id")] public long? character_id { get; set; }
    }

    /// <summary>
    /// Calling the iterator method runs none of its body yet, so the same task can be handed to the
    /// panel or, when CanRunHere is false, to the fallback runner.
    /// </summary>
    public void StartScheduleBackendCreate(ScheduleCreatedInfo? createdInfo, long characterId, string? authToken, string? preferredBaseUrl)
    {
        var task = ScheduleBackendCreateTask(createdInfo, characterId, authToken, preferredBaseUrl);
        if (CanRunHere) StartCoroutine(task);
        else
        {
            Debug.Log("[SchedulePanel] Panel is inactive; POST /api/schedules runs on the fallback runner.");
            ScheduleBackendCoroutineRunner.Instance.Run(task);
        }
    }

    /// <summary>
    /// A read that throws counts as blank, which lets the token lookup go on to its next source.
    /// </summary>
    static string PreferenceOrBlank(string key)
    {
        try { return PlayerPrefs.GetString(key, "").Trim(); }
        catch (Exception) { return ""; }
    }

    /// <summary>The token of the direct create: the given one, the chat test token preference, the stored one.</summary>
    public static string ResolveDirectCreateToken(string? authToken)
    {
        // A source counts only if text is left after trimming, so a token of spaces falls through
        // to the next one. The result can still be empty, and callers must check for that.
        var token = (authToken ?? "").Trim();
        if (token.Length == 0) token = PreferenceOrBlank(TestTokenPreference);
        if (token.Length == 0) token = PreferenceOrBlank("token");
        if (token.Length == 0) token = BackendCall.Token.Trim();
        return token;
    }

    /// <summary>
    /// The event time is cut to the minute (09:05:40 is sent as 09:05) in the invariant culture, so
    /// the device's locale cannot change the digits. A character id below 1 is sent as null.
    /// </summary>
    public static ScheduleCreateRequest BuildDirectCreateRequest(ScheduleCreatedInfo info, long characterId) => new()
    {
        title = info.Title ?? "",
        event_at = info.EventAt.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
        remind_offset_min = ParseRemindOffsetMinutesNullable(info.RemindOption),
        repeat_rule = ToRepeatRule(info.RepeatOption),
        character_id = characterId >= 1 ? characterId : null,
    };

    System.Collections.IEnumerator ScheduleBackendCreateTask(ScheduleCreatedInfo? info, long characterId, string? authToken, string? preferredBaseUrl)
    {
        if (info == null) yield break;
        // The caller's URL wins, then the chat's, then the general backend's. Trailing slashes are
        // cut before the last emptiness test, so a value of "/" also counts as missing.
        var baseUrl = (preferredBaseUrl ?? "").Trim();
        if (baseUrl.Length == 0) baseUrl = (HttpConfig.ChatBaseUrl ?? "").Trim();
        if (baseUrl.Length == 0) baseUrl = (BackendCall.BaseUrl ?? "").Trim();
        baseUrl = baseUrl.TrimEnd('/');
        if (baseUrl.Length == 0)
        {
            Debug.LogWarning("[SchedulePanel] Skip POST /api/schedules: baseUrl is empty.");
            yield break;
        }
        var token = ResolveDirectCreateToken(authToken);
        if (token.Length == 0)
        {
            Debug.LogWarning("[SchedulePanel] Skip POST /api/schedules: token is empty.");
            yield break;
        }
        // A missing character does not stop the request; on success SaveConfirmedAiScheduleCard
        // then returns without storing a card.
        if (characterId < 1)
            Debug.LogWarning("[SchedulePanel] POST /api/schedules for AI draft has no character_id; backend may create the schedule without writing a chat card.");
        using var request = BackendCall.Json(baseUrl + ScheduleApiClient.Prefix, WebRequest.kHttpVerbPOST,
            ScheduleApiClient.SerializeBody(BuildDirectCreateRequest(info, characterId)));
        request.SetRequestHeader("Accept", "application/json");
        BackendCall.Authorize(request, token);
        yield return request.SendWebRequest();
        // Read before the result is judged, since the envelope check, the saved card and the
        // failure log all use it.
        var text = request.downloadHandler?.text ?? "";
        if (request.result == WebRequestResult.Success && IsEnvelopeSuccess(text, out _))
        {
            Debug.Log("[SchedulePanel] POST /api/schedules succeeded for AI schedule card. character_id=" + characterId + " title=" + info.Title);
            SaveConfirmedAiScheduleCard(characterId, info, text);
            yield break;
        }
        Debug.LogWarning("[SchedulePanel] POST /api/schedules failed. HTTP " + request.responseCode + " error=" + request.error + " body=" + text);
    }

    /// <summary>Whether a reply is an envelope whose code says success (200 or 0); an HTTP 2xx alone is not enough.</summary>
    public static bool IsEnvelopeSuccess(string? text, out int code)
    {
        // Stays -1 when the text is blank, is not JSON or has no code value. Success is told by
        // the return value: {"code":200} gives true, while {"code":"200"} gives false because a
        // JSON string is not read as an int.
        code = -1;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root || root["code"] is not JsonValue v || !v.TryGetValue<int>(out code)) return false;
            return ScheduleApiClient.IsBusinessSuccess(code);
        }
        catch (JsonException) { return false; }
    }
}
