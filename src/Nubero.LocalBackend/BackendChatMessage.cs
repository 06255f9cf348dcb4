namespace Nubero.LocalBackend;

/// <summary>One stored message of the companion chat ("user" or "assistant"; type "text" or "emoji").</summary>
public sealed record BackendChatMessage(long Id, long Uid, int CharacterId, string Role, string Content, string CreatedAt, string Type = "text");
