using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

/// <summary>
/// Every group and direct send of the chat screen, on disk before it is posted and until its own message comes
/// back, so what the user wrote survives a closed chat, a failed send and a restart. The file is the user's own
/// (owner-only, written atomically). A send is "in flight" only in the run that posted it; any other item is a
/// failed send to show with its retry, never posted again without a tap.
/// <para>
/// Each write first reads the file again and merges: items another writer added are kept, items another writer
/// removed (delivered, or the account signed out) are dropped, so no writer loses what it did not load. A file
/// that cannot be read whole (cut short by a crash or a full disk) keeps its complete items before the cut; the
/// file itself is moved aside and <see cref="TakeUnreadableNotice"/> tells the screen once that some could not
/// be read.
/// </para>
/// </summary>
public sealed class ChatOutbox
{
    public const string FileName = "chat_outbox.json";
    /// <summary>An item's "created_at": the device's wall clock when the user sent it.</summary>
    public const string CreatedAtFormat = "yyyy-MM-dd HH:mm:ss";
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
        /// <summary>The newest message id the chat had shown when it was written: a copy of it on the server is newer.</summary>
        [JsonPropertyName("after_message_id")] public long AfterMessageId { get; set; }
        /// <summary>The ids of its own messages the server sent back for it (the parts delivered).</summary>
        [JsonPropertyName("echoed_ids")] public List<long> EchoedIds { get; set; } = new();

        [JsonIgnore] public bool IsDirect => Mode == DirectMode;
        [JsonIgnore] public bool IsEmpty => Text.Length == 0 && Images.Count == 0;
    }

    sealed class Store
    {
        [JsonPropertyName("items")] public List<Item> Items { get; set; } = new();
    }

    readonly string path;
    readonly HashSet<string> inFlight = new(StringComparer.Ordinal);
    // Ids this writer removed, and ids it last saw on disk (one missing since was removed by another writer).
    readonly HashSet<string> removed = new(StringComparer.Ordinal);
    HashSet<string> onDisk = new(StringComparer.Ordinal);
    List<Item>? items;
    bool unreadableNotice;

    public ChatOutbox(string path) => this.path = path;

    public static string DefaultPath => Path.Combine(Application.persistentDataPath, FileName);

    public string FilePath => path;

    List<Item> Items
    {
        get
        {
            if (items != null) return items;
            items = ReadFile(out bool recovered);
            // What could be read of a broken file is on disk again at once (the broken one was moved aside).
            if (recovered) Save();
            else onDisk = items.Select(i => i.Id).ToHashSet(StringComparer.Ordinal);
            return items;
        }
    }

    public IReadOnlyList<Item> All => Items;

    /// <summary>Whether the last write reached the disk.</summary>
    public bool LastWriteSaved { get; private set; } = true;

    public bool IsInFlight(string? id) => id != null && inFlight.Contains(id);

    /// <summary>True once after the file was found unreadable (some unsent items could not be read back).</summary>
    public bool TakeUnreadableNotice()
    {
        _ = Items;
        bool notice = unreadableNotice;
        unreadableNotice = false;
        return notice;
    }

    /// <summary>Writes a new send, in flight; null when there is nothing to keep. <see cref="LastWriteSaved"/> tells whether it is on disk.</summary>
    public Item? Add(long ownerUid, bool direct, long conversationId, string? text, IEnumerable<string>? images,
        IEnumerable<long>? mentionAiIds, IEnumerable<long>? mentionUserIds, long afterMessageId = 0)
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
            CreatedAt = DeviceClock.Now.ToString(CreatedAtFormat, CultureInfo.InvariantCulture),
            AfterMessageId = Math.Max(0, afterMessageId),
        };
        if (item.IsEmpty) return null;
        Items.Add(item);
        inFlight.Add(item.Id);
        Save();
        return item;
    }

    /// <summary>Posted again (a retry): in flight with what is left of it; false when the write failed.</summary>
    public bool MarkSending(string? id, string text, IEnumerable<string> images)
    {
        var item = Find(id);
        if (item == null) return false;
        item.Text = text;
        item.Images = images.ToList();
        item.State = "sending";
        inFlight.Add(item.Id);
        return Save();
    }

    /// <summary>Failed: only what was not delivered stays, waiting for the user's retry; false when it is not on disk.</summary>
    public bool MarkFailed(string? id, string text, IEnumerable<string> images)
    {
        var item = Find(id);
        if (item == null) return false;
        inFlight.Remove(item.Id);
        item.Text = text;
        item.Images = images.ToList();
        item.State = "failed";
        return Save();
    }

    /// <summary>
    /// One part of the send came back as the user's own message <paramref name="messageId"/>: its text (or the
    /// one image) is delivered and leaves the item; an item with nothing left is removed.
    /// </summary>
    public void MarkEchoed(string? id, string? text, string? image, long messageId)
    {
        var item = Find(id);
        if (item == null) return;
        if (!string.IsNullOrEmpty(text)) item.Text = "";
        if (!string.IsNullOrEmpty(image)) item.Images.Remove(image);
        if (messageId > 0 && !item.EchoedIds.Contains(messageId)) item.EchoedIds.Add(messageId);
        if (item.IsEmpty) Remove(item.Id);
        else Save();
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
        removed.Add(item.Id);
        Save();
    }

    /// <summary>Removes every item of an account (it signed out or was deleted); the count removed.</summary>
    public int ForgetOwner(long ownerUid)
    {
        var gone = Items.Where(i => i.OwnerUid == ownerUid).ToList();
        foreach (var item in gone)
        {
            inFlight.Remove(item.Id);
            Items.Remove(item);
            removed.Add(item.Id);
        }
        if (gone.Count > 0) Save();
        return gone.Count;
    }

    /// <summary>The user's sends of one conversation that this run is not sending, oldest first.</summary>
    public List<Item> Waiting(long ownerUid, bool direct, long conversationId)
        => Items.Where(i => i.OwnerUid == ownerUid && i.IsDirect == direct && i.ConversationId == conversationId && !inFlight.Contains(i.Id)).ToList();

    Item? Find(string? id) => string.IsNullOrEmpty(id) ? null : Items.FirstOrDefault(i => i.Id == id);

    /// <summary>Merges with the file as it is now, then writes; false (logged) when the disk refused.</summary>
    bool Save()
    {
        var mine = Items;
        var disk = ReadFile(out _);
        var diskIds = disk.Select(i => i.Id).ToHashSet(StringComparer.Ordinal);
        // Written before and gone from the file since: another writer removed it.
        mine.RemoveAll(i => onDisk.Contains(i.Id) && !diskIds.Contains(i.Id) && !inFlight.Contains(i.Id));
        var mineIds = mine.Select(i => i.Id).ToHashSet(StringComparer.Ordinal);
        mine.AddRange(disk.Where(d => !mineIds.Contains(d.Id) && !removed.Contains(d.Id)));
        LastWriteSaved = ForgivingStore.Write(path, JsonSerializer.Serialize(new Store { Items = mine }), Tag);
        if (LastWriteSaved) onDisk = mine.Select(i => i.Id).ToHashSet(StringComparer.Ordinal);
        return LastWriteSaved;
    }

    /// <summary>The file's readable items; an unreadable file gives its complete items before the cut and is moved aside.</summary>
    List<Item> ReadFile(out bool recovered)
    {
        recovered = false;
        string temp = path + ".tmp";
        if (!File.Exists(path) && !File.Exists(temp)) return new List<Item>();
        var root = ForgivingStore.ReadObject(path, Tag, out var unreadable);
        if (root != null)
        {
            int dropped = 0;
            var list = ForgivingStore.ReadItems<Item>(root, "items", ref dropped).Where(i => i.Id.Length > 0).ToList();
            ForgivingStore.KeepUnreadable(path, Tag, dropped);
            if (dropped > 0) unreadableNotice = true;
            return list;
        }
        if (unreadable == null) return new List<Item>();
        unreadableNotice = true;
        recovered = true;
        var complete = RecoverCompleteItems(unreadable);
        Debug.LogWarning("[" + Tag + "] recovered " + complete.Count + " complete item(s) from an unreadable file");
        return complete;
    }

    /// <summary>The items of the "items" array that are complete before the text breaks off.</summary>
    public static List<Item> RecoverCompleteItems(byte[] bytes)
    {
        var list = new List<Item>();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName || reader.CurrentDepth != 1 || !reader.ValueTextEquals("items")) continue;
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray) return list;
                while (reader.Read() && reader.TokenType == JsonTokenType.StartObject)
                {
                    var node = JsonNode.Parse(ref reader);
                    try
                    {
                        if (node?.Deserialize<Item>() is { Id.Length: > 0 } item) list.Add(item);
                    }
                    catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException) { }
                }
                return list;
            }
        }
        catch (JsonException) { }
        return list;
    }

    /// <summary>How many unsent items of an account the outbox file at <paramref name="filePath"/> holds.</summary>
    public static int CountOwner(string filePath, long ownerUid)
        => ownerUid > 0 ? new ChatOutbox(filePath).All.Count(i => i.OwnerUid == ownerUid) : 0;

    /// <summary>Removes the items of an account from the outbox file at <paramref name="filePath"/>.</summary>
    public static int ForgetOwner(string filePath, long ownerUid) => ownerUid > 0 ? new ChatOutbox(filePath).ForgetOwner(ownerUid) : 0;
}
