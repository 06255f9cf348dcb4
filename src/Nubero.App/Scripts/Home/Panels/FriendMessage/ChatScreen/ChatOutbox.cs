using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// Every group and direct send of the chat screen, on disk before it is posted and until its own message comes
/// back, so what the user wrote survives a closed chat, a failed send and a restart. The file is the user's own
/// (owner-only, written whole and atomically, read forgivingly). A send is "in flight" only in the run that
/// posted it; any other item is a failed send to show with its retry, never posted again without a tap.
/// </summary>
public sealed class ChatOutbox
{
    public const string FileName = "chat_outbox.json";
    const string Tag = "ChatOutbox";
    const string DirectMode = "dm", GroupMode = "group";

    public sealed class Item
    {
        [JsonPropertyName("id")] public string Id { get; set; } = "";
        [JsonPropertyName("owner_uid")] public long OwnerUid { get; set; }
        [JsonPropertyName("mode")] public string Mode { get; set; } = GroupMode;
        [JsonPropertyName("conversation_id")] public long ConversationId { get; set; }
        [JsonPropertyName("text")] public string Text { get; set; } = "";
        /// <summary>The encoded photos as sent ("data:image/jpeg;base64,…"); they also show the failed rows.</summary>
        [JsonPropertyName("images")] public List<string> Images { get; set; } = new();
        [JsonPropertyName("mention_ai_ids")] public List<long> MentionAiIds { get; set; } = new();
        [JsonPropertyName("mention_user_ids")] public List<long> MentionUserIds { get; set; } = new();
        /// <summary>"sending" or "failed"; a "sending" item not in flight in this run was cut off.</summary>
        [JsonPropertyName("state")] public string State { get; set; } = "sending";
        /// <summary>The device's wall clock when it was written, "yyyy-MM-dd HH:mm:ss".</summary>
        [JsonPropertyName("created_at")] public string CreatedAt { get; set; } = "";

        [JsonIgnore] public bool IsDirect => Mode == DirectMode;
    }

    sealed class Store
    {
        [JsonPropertyName("items")] public List<Item> Items { get; set; } = new();
    }

    readonly string path;
    readonly HashSet<string> inFlight = new(StringComparer.Ordinal);
    List<Item>? items;

    public ChatOutbox(string path) => this.path = path;

    public static string DefaultPath => Path.Combine(Application.persistentDataPath, FileName);

    public string FilePath => path;

    List<Item> Items => items ??= ForgivingStore.ReadList<Item>(path, "items", Tag).Where(i => i.Id.Length > 0).ToList();

    public IReadOnlyList<Item> All => Items;

    public bool IsInFlight(string? id) => id != null && inFlight.Contains(id);

    /// <summary>Writes a new send, in flight; null when there is nothing to keep.</summary>
    public Item? Add(long ownerUid, bool direct, long conversationId, string? text, IEnumerable<string>? images,
        IEnumerable<long>? mentionAiIds, IEnumerable<long>? mentionUserIds)
    {
        var item = new Item
        {
            Id = Guid.NewGuid().ToString("N"),
            OwnerUid = ownerUid,
            Mode = direct ? DirectMode : GroupMode,
            ConversationId = conversationId,
            Text = (text ?? "").Trim(),
            Images = images?.Where(i => !string.IsNullOrWhiteSpace(i)).Select(i => i.Trim()).ToList() ?? new List<string>(),
            MentionAiIds = mentionAiIds?.Where(i => i > 0).ToList() ?? new List<long>(),
            MentionUserIds = mentionUserIds?.Where(i => i > 0).ToList() ?? new List<long>(),
            CreatedAt = DeviceClock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
        };
        if (item.Text.Length == 0 && item.Images.Count == 0) return null;
        Items.Add(item);
        inFlight.Add(item.Id);
        Save();
        return item;
    }

    /// <summary>Posted again (a retry): in flight with what is left of it.</summary>
    public void MarkSending(string? id, string text, IEnumerable<string> images)
    {
        var item = Find(id);
        if (item == null) return;
        item.Text = text;
        item.Images = images.ToList();
        item.State = "sending";
        inFlight.Add(item.Id);
        Save();
    }

    /// <summary>Failed: only what was not delivered stays, waiting for the user's retry.</summary>
    public void MarkFailed(string? id, string text, IEnumerable<string> images)
    {
        var item = Find(id);
        if (item == null) return;
        inFlight.Remove(item.Id);
        item.Text = text;
        item.Images = images.ToList();
        item.State = "failed";
        Save();
    }

    /// <summary>This run can no longer finish the send (its client is gone): from now on it is shown as failed.</summary>
    public void Release(string? id)
    {
        if (id != null) inFlight.Remove(id);
    }

    /// <summary>Delivered: its own message came back.</summary>
    public void Remove(string? id)
    {
        var item = Find(id);
        if (item == null) return;
        inFlight.Remove(item.Id);
        Items.Remove(item);
        Save();
    }

    /// <summary>The user's sends of one conversation that this run is not sending, oldest first.</summary>
    public List<Item> Waiting(long ownerUid, bool direct, long conversationId)
        => Items.Where(i => i.OwnerUid == ownerUid && i.IsDirect == direct && i.ConversationId == conversationId && !inFlight.Contains(i.Id)).ToList();

    Item? Find(string? id) => string.IsNullOrEmpty(id) ? null : Items.FirstOrDefault(i => i.Id == id);

    void Save() => ForgivingStore.Write(path, JsonSerializer.Serialize(new Store { Items = Items }), Tag);
}
