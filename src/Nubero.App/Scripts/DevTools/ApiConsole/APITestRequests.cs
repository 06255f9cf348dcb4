using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

/// <summary>
/// The API console's requests, built from its fields: <c>f</c> gives a field's trimmed text by key, <c>choice</c>
/// a toggle row's value. A request whose required number does not parse is not built (null): nothing is sent.
/// </summary>
public static class APITestRequests
{
    public const string AllChoice = "全部";
    public const string NoModeChoice = "不指定";

    /// <summary>The actions of the console's buttons, by the name the button carries.</summary>
    public static readonly string[] Actions =
    {
        "fSearch", "fReq", "fAccept", "fReject", "fRecv", "fSent", "fList",
        "cList", "cCurrent", "cUnlock", "cSwitch",
        "gCreate", "gList", "gDetail", "gAddChar", "gHist", "gRead",
        "sseSend", "sug",
    };

    public static ApiConsoleRequest? Build(string action, Func<string, string> f, Func<string, string> choice, bool setCurrent = false)
    {
        switch (action)
        {
            case "fSearch": return Get("/api/friend/search?uid=" + f("fSearchUid"));
            case "fReq":
                return Number(f("fReqUid")) is { } uid ? Post("/api/friend/requests", new JsonObject { ["uid"] = uid, ["greeting"] = f("fReqGreeting") }) : null;
            case "fAccept": return Post("/api/friend/requests/" + f("fHandleId") + "/accept", null);
            case "fReject": return Post("/api/friend/requests/" + f("fHandleId") + "/reject", null);
            case "fRecv": return Get("/api/friend/requests" + StatusQuery(choice("fRecvStatus")));
            case "fSent": return Get("/api/friend/requests/sent" + StatusQuery(choice("fSentStatus")));
            case "fList": return Get("/api/friend/list");
            case "cList": return Get("/api/user/characters?scope=" + choice("cScope"));
            case "cCurrent": return Get("/api/user/characters/current");
            case "cUnlock":
                return Number(f("cUnlockId")) is { } unlock
                    ? Post("/api/user/characters/unlock", new JsonObject { ["character_id"] = unlock, ["set_current"] = setCurrent }) : null;
            case "cSwitch":
                return Number(f("cSwitchId")) is { } sw ? Post("/api/user/characters/switch", new JsonObject { ["character_id"] = sw }) : null;
            case "gCreate":
            {
                var body = new JsonObject();
                if (f("gName").Length > 0) body["name"] = f("gName");
                if (f("gCharIds").Length > 0) body["character_ids"] = List(f("gCharIds"));
                if (f("gFriendUids").Length > 0) body["friend_uids"] = List(f("gFriendUids"));
                return Post("/api/chat/groups", body);
            }
            case "gList": return Get("/api/chat/groups");
            case "gDetail": return Get("/api/chat/groups/" + f("gDetailId"));
            case "gAddChar":
                return Number(f("gAddCharCid")) is { } cid
                    ? Post("/api/chat/groups/" + f("gAddCharGid") + "/characters", new JsonObject { ["character_id"] = cid }) : null;
            case "gHist":
            {
                var path = "/api/chat/groups/" + f("gHistGid") + "/messages?limit=" + f("gHistLimit");
                if (f("gHistCursorTime").Length > 0) path += "&cursor_time=" + Uri.EscapeDataString(f("gHistCursorTime"));
                if (f("gHistCursorId").Length > 0) path += "&cursor_id=" + f("gHistCursorId");
                return Get(path);
            }
            case "gRead":
                return Number(f("gReadMid")) is { } mid ? Post("/api/chat/groups/" + f("gReadGid") + "/read", new JsonObject { ["up_to_message_id"] = mid }) : null;
            case "sseSend":
            {
                var body = new JsonObject { ["text"] = f("sendText") };
                if (f("sendMentions").Length > 0) body["mentions"] = List(f("sendMentions"));
                if (f("sendMentionUids").Length > 0) body["mention_user_ids"] = List(f("sendMentionUids"));
                if (Number(f("sendReplyTo")) is { } reply) body["reply_to_message_id"] = reply;
                var mode = choice("sendMode");
                if (mode != NoModeChoice) body["mode"] = mode;
                return Post("/api/chat/groups/" + f("sendGid") + "/messages", body);
            }
            case "sug":
            {
                var body = new JsonObject { ["messages"] = Messages(f("sugMessages")) };
                if (Number(f("sugCid")) is { } sugCid) body["character_id"] = sugCid;
                return Post("/api/chat/suggestions", body);
            }
            default: return null;
        }
    }

    /// <summary>The event stream's path: the group's events, with the token (without "Bearer ") in the query.</summary>
    public static string EventsPath(string groupId, string token)
    {
        var path = "/api/chat/groups/" + groupId + "/events";
        var clean = CleanToken(token);
        return clean.Length > 0 ? path + "?token=" + Uri.EscapeDataString(clean) : path;
    }

    /// <summary>The token without a leading "Bearer ", as the event stream's query takes it.</summary>
    public static string CleanToken(string? token)
    {
        const string bearer = "Bearer ";
        var t = token ?? "";
        return t.StartsWith(bearer, StringComparison.Ordinal) ? t[bearer.Length..] : t;
    }

    static string StatusQuery(string choice) => choice == AllChoice ? "" : "?status=" + choice;

    static ApiConsoleRequest Get(string path) => new("GET", path, null);

    static ApiConsoleRequest Post(string path, JsonObject? body) => new("POST", path, body?.ToJsonString() ?? "{}");

    /// <summary>A signed 64-bit number, or null when the text is no such number.</summary>
    public static long? Number(string text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) ? n : null;

    /// <summary>Comma-separated numbers as a JSON array; pieces that are no number are left out.</summary>
    static JsonArray List(string text)
    {
        var array = new JsonArray();
        foreach (var piece in text.Split(','))
            if (Number(piece.Trim()) is { } n) array.Add(n);
        return array;
    }

    /// <summary>The messages field: the JSON array typed in it; any other text goes as a JSON string, for the server to judge.</summary>
    static JsonNode Messages(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is JsonArray array) return array;
        }
        catch (JsonException) { }
        return JsonValue.Create(text);
    }
}
