/*
 * Turns the text of a push notification into a reminder popup and carries out its buttons'
 * actions. The text is parsed into a payload, matched with a local schedule row and written to the
 * popup, which is moved under an active parent and tweened in. If no panel exists, the text waits
 * in a static field until ShowPendingReminder takes it. Confirming sends a request for the stored
 * schedule id and then refreshes the list. Both ways of hiding lead to
 * HideTuvelRemindPopImmediate, which resets the shared state: the id, the confirm flag and the
 * popup's saved place.
 */
using System.Globalization;
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Nubero.Engine.UI;

/// <summary>Push reminders: the tolerant payload reader, the mascot's popup, its placement and the confirmation.</summary>
public partial class SchedulePanelController
{
    /// <summary>
    /// The fields stay as received text and may be null. Ids and times are read only when the popup
    /// is filled, so one bad value does not reject the whole push.
    /// </summary>
    public sealed class ScheduleReminderPushPayload
    {
        public string? Title, Body, ScheduleId, CharacterId, OccurrenceDate, EventTitle, EventAt, NextEventAt, EventTimeDisplay, RawNotification;
    }

    // A reminder that came while no schedule panel was loaded; shown once one exists.
    static string? pendingReminderText;

    // The reminder popup's row; no reminder step picks one here, the instant close clears it.
#pragma warning disable CS0414
    ScheduleItem? activeReminderItem;
#pragma warning restore CS0414
    /// <summary>
    /// Set on each show and cleared by the instant close. Below 1 means there is no usable id, and
    /// ConfirmTuvelReminder then sends no request.
    /// </summary>
    long activeReminderScheduleId;
    /// <summary>
    /// Blocks a second confirm while a request runs; the instant close resets it too.
    /// </summary>
    bool isReminderConfirmInProgress;
    /// <summary>
    /// Null means no place is saved. It is filled on the first move and emptied by
    /// RestoreTuvelRemindPopParent, together with the sibling index.
    /// </summary>
    Transform? tuvelRemindPopOriginalParent;
    int tuvelRemindPopOriginalSiblingIndex = -1;

    internal long ActiveReminderScheduleId => activeReminderScheduleId;

    // Installed before any scene, so a reminder that comes before the home scene is kept as well.
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    static void InstallReminderHandler() => JPushOfficialBootstrap.ScheduleReminderHandler ??= TryShowTuvelReminderFromNotification;

    /// <summary>
    /// True means a panel took the text, even if it then fails to parse; false means it was stored
    /// for later.
    /// </summary>
    public static bool TryShowTuvelReminderFromNotification(string notification)
    {
        // Inactive panels count as well, so a closed panel can still show a reminder. The scene
        // test leaves out objects that belong to no loaded scene, such as prefab assets.
        var panel = FindObjectsOfType<SchedulePanelController>(true).FirstOrDefault(p => p.gameObject.scene.IsValid());
        if (panel == null)
        {
            // There is one slot, so a second reminder that arrives before a panel exists replaces
            // the first.
            pendingReminderText = notification;
            return false;
        }
        panel.HandleScheduleReminderNotificationReceived(notification);
        return true;
    }

    void ShowPendingReminder()
    {
        var text = pendingReminderText;
        if (text == null) return;
        // Cleared before handling, so the same text is not shown again by a later call.
        pendingReminderText = null;
        HandleScheduleReminderNotificationReceived(text);
    }

    /// <summary>
    /// A notification that is not a schedule reminder is dropped without any effect. The list is
    /// reloaded only while the panel is open.
    /// </summary>
    public void HandleScheduleReminderNotificationReceived(string notification)
    {
        if (!TryParseScheduleReminderNotification(notification, out var payload)) return;
        ShowTuvelReminderFromPush(payload);
        if (isOpen) RefreshSchedulesFromBackend();
    }

    // ---- Reading the payload ----

    static string? ReadString(JsonNode? node, string key)
    {
        // A node that is no object, a missing key and a JSON null all give null, so callers need
        // only one test.
        if (node is not JsonObject obj || !obj.TryGetPropertyValue(key, out var v) || v == null) return null;
        if (v is JsonValue value)
        {
            if (value.TryGetValue<string>(out var s)) return s;
            // Numbers keep their JSON spelling: an id sent as 42 reads as "42", the same as one
            // sent as a string.
            if (value.GetValueKind() is JsonValueKind.Number) return value.ToJsonString();
            return value.ToString();
        }
        // An object or array comes back as its JSON text, not as null.
        return v.ToJsonString();
    }

    /// <summary>
    /// The order of the nodes is the priority. A blank value does not stop the search, so a later
    /// node can still supply the text.
    /// </summary>
    static string? ReadFirstString(string key, params JsonNode?[] nodes)
    {
        foreach (var n in nodes)
        {
            var s = ReadString(n, key);
            if (!string.IsNullOrWhiteSpace(s)) return s.Trim();
        }
        return null;
    }

    /// <summary>
    /// Looks at the first character before parsing, so plain text such as a title or "42" is not
    /// treated as JSON. Broken JSON gives null instead of an exception.
    /// </summary>
    static JsonNode? ParseEmbedded(string? text, bool arraysToo)
    {
        if (text == null) return null;
        var t = text.TrimStart();
        if (!(t.StartsWith('{') || (arraysToo && t.StartsWith('[')))) return null;
        try { return JsonNode.Parse(t); }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Looks at the node's own key first, then inside a string that holds JSON, then through the
    /// children depth first. For "schedule_id", {"a":"{\"schedule_id\":7}"} gives "7".
    /// </summary>
    static string? ReadStringDeep(JsonNode? node, string key)
    {
        if (node == null) return null;
        var own = ReadString(node, key);
        if (!string.IsNullOrWhiteSpace(own)) return own.Trim();
        // Only text starting with a brace or bracket is parsed further, so the recursion ends at
        // ordinary strings.
        if (node is JsonValue v && v.TryGetValue<string>(out var s)) return ReadStringDeep(ParseEmbedded(s, true), key);
        IEnumerable<JsonNode?> children = node switch
        {
            JsonObject o => o.Select(p => p.Value),
            JsonArray a => a,
            _ => Array.Empty<JsonNode?>(),
        };
        foreach (var c in children)
        {
            var hit = ReadStringDeep(c, key);
            if (!string.IsNullOrWhiteSpace(hit)) return hit.Trim();
        }
        return null;
    }

    static string? ReadFirstStringDeep(string key, params JsonNode?[] nodes)
    {
        foreach (var n in nodes)
            if (ReadStringDeep(n, key) is { } hit) return hit;
        return null;
    }

    /// <summary>The field as a node: a JSON object held as a string is parsed (any other string stays as it is).</summary>
    static JsonNode? ReadNestedToken(JsonNode? root, string key) => (root as JsonObject)?[key] switch
    {
        null => null,
        JsonValue v when v.TryGetValue<string>(out var s) => ParseEmbedded(s, false) ?? v,
        var other => other,
    };

    /// <summary>
    /// In Apple's push format "alert" is either an object with its own title and body or a plain
    /// string. The plain string counts as the body, so asking it for a title gives null.
    /// </summary>
    static string? ReadAlertString(JsonNode? root, string key)
    {
        var alert = (root as JsonObject)?["aps"] is JsonObject aps ? aps["alert"] : null;
        if (alert is JsonObject) return ReadString(alert, key);
        if (alert is JsonValue v && v.TryGetValue<string>(out var s) && key == "body") return s;
        return null;
    }

    /// <summary>The object whose "type" is "schedule_remind" (any case), searched depth first, JSON strings included.</summary>
    public static JsonNode? FindScheduleReminderToken(JsonNode? node)
    {
        if (node == null) return null;
        // The object itself is tested before its children, so an outer match wins over a nested
        // one.
        if (node is JsonObject o && string.Equals(ReadString(o, "type"), JPushOfficialBootstrap.ScheduleReminderType, StringComparison.OrdinalIgnoreCase)) return o;
        // A match found inside a string belongs to a separately parsed tree, so it is not a
        // descendant of the root node the caller holds.
        if (node is JsonValue v && v.TryGetValue<string>(out var s)) return FindScheduleReminderToken(ParseEmbedded(s, false));
        IEnumerable<JsonNode?> children = node switch
        {
            JsonObject obj => obj.Select(p => p.Value),
            JsonArray a => a,
            _ => Array.Empty<JsonNode?>(),
        };
        foreach (var c in children)
        {
            var hit = FindScheduleReminderToken(c);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Succeeds only if a reminder object is found somewhere in the text. The payload is never
    /// null, but it stays empty when the result is false.
    /// </summary>
    public static bool TryParseScheduleReminderNotification(string? notification, out ScheduleReminderPushPayload payload)
    {
        payload = new ScheduleReminderPushPayload();
        if (string.IsNullOrWhiteSpace(notification)) return false;
        JsonObject root;
        // Text that reads as JSON but not as an object fails the parse like text that is no JSON.
        try { root = JsonNode.Parse(notification) as JsonObject ?? throw new JsonException("The notification is not a JSON object."); }
        catch (JsonException e)
        {
            Debug.LogWarning("[SchedulePanel] Failed to parse schedule reminder notification: " + e.Message);
            return false;
        }
        var reminder = FindScheduleReminderToken(root);
        if (reminder == null) return false;
        // Extras may come as an object or as a string holding one; both can be read by key after
        // this.
        var extras = ReadNestedToken(root, "extras");
        // For the display texts the root comes before the reminder object, so the notification's
        // own title wins over a "title" inside the reminder data.
        payload.Title = ReadFirstString("title", root, reminder, extras) ?? ReadFirstString("notification_title", root, reminder, extras) ?? ReadAlertString(root, "title");
        payload.Body = ReadFirstString("content", root, reminder, extras) ?? ReadFirstString("body", root, reminder, extras)
            ?? ReadFirstString("alert", root, reminder, extras) ?? ReadFirstString("message", root, reminder, extras) ?? ReadAlertString(root, "body");
        // Here the reminder object comes first, so a field of the same name elsewhere cannot
        // displace it. If the three direct places lack the snake_case key, the whole tree is
        // searched for it, and only then for the camelCase key.
        string? Field(string snake, string camel) => ReadFirstString(snake, reminder, extras, root) ?? ReadFirstStringDeep(snake, root) ?? ReadFirstStringDeep(camel, root);
        payload.ScheduleId = Field("schedule_id", "scheduleId");
        payload.CharacterId = Field("character_id", "characterId");
        payload.OccurrenceDate = Field("occurrence_date", "occurrenceDate");
        payload.EventTitle = Field("event_title", "eventTitle");
        payload.EventAt = Field("event_at", "eventAt");
        payload.NextEventAt = Field("next_event_at", "nextEventAt");
        payload.EventTimeDisplay = Field("event_time_display", "eventTimeDisplay");
        // Kept for the warning that ShowTuvelReminderFromPush logs when no time can be found.
        payload.RawNotification = notification;
        return true;
    }

    // ---- Showing ----

    void ResolveTuvelReminderTextReferences(bool force)
    {
        if (tuvelRemindPop == null) return;
        // Either kind of text component is enough. Without force, the search is repeated only when
        // both are missing.
        if (force || (tuvelRemindTimeText == null && legacyTuvelRemindTimeText == null))
            FindText(tuvelRemindPop.transform, out tuvelRemindTimeText, out legacyTuvelRemindTimeText, "timetext", "TimeText");
        if (force || (tuvelRemindContentText == null && legacyTuvelRemindContentText == null))
            FindText(tuvelRemindPop.transform, out tuvelRemindContentText, out legacyTuvelRemindContentText, "remindcontenttext", "RemindContentText");
    }

    /// <summary>
    /// Fills the popup before it is placed and animated, so it never fades in with the last
    /// reminder's text. A null payload or a missing popup ends the call without changing the active
    /// id.
    /// </summary>
    public void ShowTuvelReminderFromPush(ScheduleReminderPushPayload? payload)
    {
        if (payload == null) return;
        if (tuvelRemindPop == null) ResolveReferences();
        if (tuvelRemindPop == null)
        {
            Debug.LogWarning("[SchedulePanel] TuvelRemindPop is missing.");
            return;
        }
        // An unreadable id becomes 0: the reminder is still shown, but confirming it only closes
        // the popup and refreshes.
        activeReminderScheduleId = TryParseScheduleIdText(payload.ScheduleId);
        var row = FindScheduleItemById(payload.ScheduleId);
        string name = ResolveTuvelReminderScheduleName(row, payload);
        string clock = ResolveTuvelReminderScheduleDateTime(row, payload);
        // A missing time is only logged; the popup still appears with its time text empty.
        if (clock.Length == 0)
            Debug.LogWarning("[SchedulePanel] Schedule reminder time is empty. schedule_id=" + payload.ScheduleId + ", event_at=" + payload.EventAt
                + ", next_event_at=" + payload.NextEventAt + ", event_time_display=" + payload.EventTimeDisplay
                + ", occurrence_date=" + payload.OccurrenceDate + ", raw=" + payload.RawNotification);
        // Forced, so the texts are looked up in the popup in use now and not taken from an earlier
        // lookup.
        ResolveTuvelReminderTextReferences(true);
        Write(tuvelRemindTimeText, legacyTuvelRemindTimeText, clock);
        Write(tuvelRemindContentText, legacyTuvelRemindContentText, name);
        PrepareTuvelRemindPopForDisplay();
        ShowTuvelRemindPopAnimated();
        ResolveReferences();
        BindButtons();
    }

    /// <summary>The schedule's name: the local row's title, else the push's event title, else its body, else "日程提醒".</summary>
    public static string ResolveTuvelReminderScheduleName(ScheduleItem? row, ScheduleReminderPushPayload payload) =>
        row != null && !string.IsNullOrWhiteSpace(row.ScheduleContent) ? row.ScheduleContent.Trim()
        : !string.IsNullOrWhiteSpace(payload.EventTitle) ? payload.EventTitle!.Trim()
        : !string.IsNullOrWhiteSpace(payload.Body) ? payload.Body!.Trim() : "日程提醒";

    /// <summary>The clock time (hour and minute) the popup shows: the local row's next or first time, else the push's.</summary>
    public static string ResolveTuvelReminderScheduleDateTime(ScheduleItem? row, ScheduleReminderPushPayload payload)
    {
        // The local row wins over the push, and its next occurrence over its first. A next time of
        // "2026-03-09 07:05" shows as "07:05".
        if (row != null && (TryParseDraftEventAt(row.NextEventAtRaw, out var t) || TryParseDraftEventAt(row.EventAtRaw, out t)))
            return FormatTime(t.Hour, t.Minute);
        // A display text that reads as a clock is padded, so "7:5" becomes "07:05"; one that does
        // not is shown trimmed but otherwise unchanged.
        if (!string.IsNullOrWhiteSpace(payload.EventTimeDisplay))
            return TryParseTimeParts(payload.EventTimeDisplay, out var h, out var m) ? FormatTime(h, m) : payload.EventTimeDisplay.Trim();
        if (TryParseDraftEventAt(payload.NextEventAt, out t) || TryParseDraftEventAt(payload.EventAt, out t)) return FormatTime(t.Hour, t.Minute);
        return "";
    }

    /// <summary>
    /// The popup must exist. It may sit under an inactive panel, where activating it alone would
    /// not make it visible, so it is moved before the animation starts.
    /// </summary>
    void PrepareTuvelRemindPopForDisplay()
    {
        var pop = tuvelRemindPop!;
        // Saved only once per showing. A second reminder during the first would otherwise record
        // the temporary parent as the original one.
        if (tuvelRemindPopOriginalParent == null)
        {
            tuvelRemindPopOriginalParent = pop.transform.parent;
            tuvelRemindPopOriginalSiblingIndex = pop.transform.GetSiblingIndex();
        }
        var parent = ResolveReminderPopupDisplayParent(pop);
        // The false argument keeps the local position and scale, so the popup is laid out relative
        // to its new parent.
        if (parent != null && pop.transform.parent != parent) pop.transform.SetParent(parent, false);
        pop.transform.SetAsLastSibling();
    }

    /// <summary>Where the popup shows, the panel open or not: an active canvas above it, else the active schedule root, else the nearest active ancestor.</summary>
    Transform? ResolveReminderPopupDisplayParent(GameObject pop)
    {
        // Inactive canvases are included in this search, which is why the activity test follows
        // separately.
        var canvas = pop.GetComponentInParent<Canvas>(true) ?? PanelRootObject.GetComponentInParent<Canvas>(true);
        if (canvas != null && canvas.gameObject.activeInHierarchy) return canvas.transform;
        var root = FindAncestorNamed(PanelRootObject.transform, "ScheduleRoot");
        if (root != null && root.gameObject.activeInHierarchy) return root;
        for (var t = PanelRootObject.transform.parent; t != null; t = t.parent)
            if (t.gameObject.activeInHierarchy) return t;
        // With no active ancestor, PrepareTuvelRemindPopForDisplay leaves the popup under its
        // present parent.
        return null;
    }

    /// <summary>
    /// Undoes PrepareTuvelRemindPopForDisplay. With nothing saved it moves nothing, so calling it
    /// twice does no harm.
    /// </summary>
    public void RestoreTuvelRemindPopParent()
    {
        if (tuvelRemindPop != null && tuvelRemindPopOriginalParent != null)
        {
            if (tuvelRemindPop.transform.parent != tuvelRemindPopOriginalParent) tuvelRemindPop.transform.SetParent(tuvelRemindPopOriginalParent, false);
            // Siblings may have gone in the meantime: a saved index of 5 among 3 children becomes
            // 2.
            if (tuvelRemindPopOriginalSiblingIndex >= 0)
                tuvelRemindPop.transform.SetSiblingIndex(Math.Clamp(tuvelRemindPopOriginalSiblingIndex, 0, tuvelRemindPopOriginalParent.childCount - 1));
        }
        // Forgetting the place lets the next showing save it anew.
        tuvelRemindPopOriginalParent = null;
        tuvelRemindPopOriginalSiblingIndex = -1;
    }

    /// <summary>
    /// Sets the texts apart from the canvas group, because they fade in later than the popup's
    /// body. Missing texts are skipped.
    /// </summary>
    void SetTuvelReminderTextAlpha(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        foreach (var g in new Graphic?[] { tuvelRemindTimeText, legacyTuvelRemindTimeText, tuvelRemindContentText, legacyTuvelRemindContentText })
            if (g != null) { var c = g.color; c.a = alpha; g.color = c; }
    }

    /// <summary>
    /// The first text present stands for the others, since the setter gives them the same alpha.
    /// With no text at all the result is 1.
    /// </summary>
    float GetTuvelReminderTextAlpha()
    {
        Graphic? g = (Graphic?)tuvelRemindTimeText ?? (Graphic?)legacyTuvelRemindTimeText ?? (Graphic?)tuvelRemindContentText ?? legacyTuvelRemindContentText;
        return g != null ? g.color.a : 1f;
    }

    /// <summary>
    /// The show and hide tweens drive the same scale and alpha, so old ones are stopped first. They
    /// run on three targets: the popup, its transform and its canvas group.
    /// </summary>
    void KillTuvelTweens(CanvasGroup cg)
    {
        if (tuvelRemindPop == null) return;
        Tween.Kill(tuvelRemindPop);
        Tween.Kill(tuvelRemindPop.transform);
        Tween.Kill(cg);
    }

    void ShowTuvelRemindPopAnimated()
    {
        var pop = tuvelRemindPop!;
        var cg = GetOrAddCanvasGroup(pop);
        KillTuvelTweens(cg);
        pop.SetActive(true);
        pop.transform.SetAsLastSibling();
        // The start scale is kept between 0.01 and 1, so the popup neither collapses to zero nor
        // starts above full size.
        pop.transform.localScale = new Vector3(Math.Clamp(tuvelPopupStartScale, 0.01f, 1f));
        SetGroup(cg, 0f, false);
        SetTuvelReminderTextAlpha(0f);
        // The growth takes 68 percent of the time and the settling takes the rest: for 0.5 seconds
        // that is 0.34 and 0.16. The lower bound keeps a zero or negative setting from giving an
        // empty tween.
        float d = Math.Max(tuvelPopupShowDuration, 0.01f), a = d * 0.68f;
        var seq = Tween.Sequence(pop).SetUpdate(true);
        // Without a RectTransform the sequence waits the same length instead of scaling, and the
        // completion step sets the full size.
        if (pop.transform is RectTransform)
        {
            seq.Append(pop.transform.TweenScale(Math.Max(tuvelPopupOvershootScale, 1f), a).SetEase(tuvelPopupShowEase));
            seq.Append(pop.transform.TweenScale(1f, Math.Max(d - a, 0.01f)).SetEase(Ease.OutCubic));
        }
        else seq.AppendInterval(d);
        // Inserted at 0, so the fade runs alongside the growth and not after the settling.
        seq.Insert(0f, cg.TweenFade(1f, a).SetEase(Ease.OutCubic));
        float delay = Math.Max(tuvelPopupTextDelay, 0f);
        // The text fade is sized to end with the popup: a delay of 0.1 in 0.5 seconds leaves 0.4.
        // If the delay is as long as the whole, the fade still gets 0.01 seconds.
        seq.Insert(delay, Tween.To(GetTuvelReminderTextAlpha, SetTuvelReminderTextAlpha, 1f, Math.Max(d - delay, 0.01f)).SetEase(Ease.OutCubic));
        // Sets the exact end values, whatever the easing left behind.
        seq.OnComplete(() => { pop.transform.localScale = Vector3.One; SetGroup(cg, 1f, true); SetTuvelReminderTextAlpha(1f); });
    }

    public void HideTuvelRemindPopAnimated()
    {
        var pop = tuvelRemindPop;
        if (pop == null) return;
        var cg = GetOrAddCanvasGroup(pop);
        KillTuvelTweens(cg);
        // Input goes off before the fade, so the buttons cannot be pressed again while the popup
        // disappears.
        cg.interactable = false;
        cg.blocksRaycasts = false;
        // An invisible popup has nothing to animate, so the final state is applied at once.
        if (!pop.activeInHierarchy) { HideTuvelRemindPopImmediate(); return; }
        float d = Math.Max(tuvelPopupHideDuration, 0.01f);
        var seq = Tween.Sequence(pop).SetUpdate(true);
        seq.Append(pop.transform.TweenScale(Math.Clamp(tuvelPopupStartScale, 0.01f, 1f), d).SetEase(tuvelPopupHideEase));
        seq.Join(cg.TweenFade(0f, d).SetEase(tuvelPopupHideEase));
        seq.Join(Tween.To(GetTuvelReminderTextAlpha, SetTuvelReminderTextAlpha, 0f, d).SetEase(tuvelPopupHideEase));
        // The id and the saved parent are cleared only here, at the end, so both remain set during
        // the animation.
        seq.OnComplete(HideTuvelRemindPopImmediate);
    }

    /// <summary>
    /// The common end state of hiding. Scale and alpha go back to full values although the popup is
    /// switched off, so no half-faded state remains on it.
    /// </summary>
    public void HideTuvelRemindPopImmediate()
    {
        if (tuvelRemindPop != null)
        {
            var cg = GetOrAddCanvasGroup(tuvelRemindPop);
            KillTuvelTweens(cg);
            tuvelRemindPop.transform.localScale = Vector3.One;
            SetGroup(cg, 1f, true);
            SetTuvelReminderTextAlpha(1f);
            tuvelRemindPop.SetActive(false);
            // Moved back after it is switched off, so the move is not seen.
            RestoreTuvelRemindPopParent();
        }
        // Reset even when the popup is missing, so a stale flag cannot block the next confirm.
        isReminderConfirmInProgress = false;
        if (tuvelRemindConfirmButton != null) tuvelRemindConfirmButton.interactable = true;
        activeReminderItem = null;
        activeReminderScheduleId = 0;
    }

    public void ConfirmTuvelReminder()
    {
        if (isReminderConfirmInProgress) return;
        // Without an id there is nothing to confirm at the server, so the popup closes and the
        // list is reloaded.
        if (activeReminderScheduleId < 1)
        {
            HideTuvelRemindPopAnimated();
            RefreshSchedulesFromBackend();
            return;
        }
        var task = ConfirmReminderTask(activeReminderScheduleId);
        // When this component cannot host the coroutine, a shared runner carries the request
        // instead.
        if (CanRunHere) StartCoroutine(task);
        else ScheduleBackendCoroutineRunner.Instance.Run(task);
    }

    /// <summary>
    /// The id is passed in, so a new reminder or a close during the request cannot change which
    /// schedule is confirmed.
    /// </summary>
    IEnumerator ConfirmReminderTask(long id)
    {
        SetReminderConfirmInProgress(true);
        ScheduleApiClient.ScheduleDto? dto = null;
        bool failed = false;
        int code = 0;
        string message = "";
        // The callbacks only store their results in locals; the code after the yield acts on them
        // once the request has ended.
        yield return ScheduleApiClient.ConfirmScheduleReminder(id, d => dto = d, (c, m) => { failed = true; code = c; message = m; });
        // Unlocked before the result is examined: after a failure the popup stays open and the
        // user can try again.
        SetReminderConfirmInProgress(false);
        if (failed) TipsManager.Show(BuildScheduleErrorMessage("确认提醒失败", code, message));
        else
        {
            // A success may come without a schedule; the refresh below then brings the list up to
            // date.
            if (dto != null) ApplyScheduleDto(id, dto);
            HideTuvelRemindPopAnimated();
            GameAnalyticsTracker.Design("schedule:complete", 0f, null);
        }
        RefreshSchedulesFromBackend();
    }

    /// <summary>
    /// Keeps the flag and the button's state in step; the flag still guards when there is no
    /// button.
    /// </summary>
    void SetReminderConfirmInProgress(bool value)
    {
        isReminderConfirmInProgress = value;
        if (tuvelRemindConfirmButton != null) tuvelRemindConfirmButton.interactable = !value;
    }

    /// <summary>
    /// Only hides the popup: no request is sent, so the server is not told about the delay.
    /// </summary>
    public void RemindTuvelLater() => HideTuvelRemindPopAnimated();
}
