namespace Nubero.LocalBackend;

/// <summary>One stored message of the companion chat ("user" or "assistant").</summary>
public sealed record BackendChatMessage(long Id, long Uid, int CharacterId, string Role, string Content, string CreatedAt);
