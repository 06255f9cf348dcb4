namespace Nubero.LocalBackend;

/// <summary>
/// The shape a body field must have wherever it appears: its kind and, for text, the most characters kept;
/// <paramref name="OneLine"/>: a name shown on one line, which may hold no control character (NUL, BEL, CR, LF,
/// ESC and the like) nor a mark that turns the direction of the text around it.
/// </summary>
public sealed record FieldRule(FieldKind Kind, int MaxChars = 0, bool OneLine = false);

/// <summary>What a field holds; a list's items are checked against the same rule's item kind.</summary>
public enum FieldKind { Text, Integer, Number, Flag, Integers, Texts }
