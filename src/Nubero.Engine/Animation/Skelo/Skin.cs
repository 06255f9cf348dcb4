namespace Nubero.Engine.Skelo;

/// <summary>
/// A named set of attachments per slot. A skeleton looks an attachment up in its current skin first and then in
/// the data's default skin, so a skin only holds what it changes (a recoloured body, an extra accessory).
/// </summary>
public sealed class Skin
{
    readonly Dictionary<(int slot, string name), Attachment> attachments = new();

    public Skin(string name) => Name = name;

    public string Name { get; }

    public int Count => attachments.Count;

    public void SetAttachment(int slotIndex, string name, Attachment attachment) => attachments[(slotIndex, name)] = attachment;

    public Attachment? GetAttachment(int slotIndex, string name) =>
        attachments.TryGetValue((slotIndex, name), out var a) ? a : null;

    public IEnumerable<(int SlotIndex, string Name, Attachment Attachment)> Entries =>
        attachments.Select(kv => (kv.Key.slot, kv.Key.name, kv.Value));
}
