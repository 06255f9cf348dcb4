namespace Nubero.LocalBackend;

/// <summary>The shape a body field must have wherever it appears: its kind and, for text, the most characters kept.</summary>
public sealed record FieldRule(FieldKind Kind, int MaxChars = 0);

/// <summary>What a field holds; a list's items are checked against the same rule's item kind.</summary>
public enum FieldKind { Text, Integer, Number, Flag, Integers, Texts }
