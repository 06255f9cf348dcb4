/// <summary>
/// One character's affinity as the screens draw it: level, relation name, progress text and bar fraction.
/// <see cref="Stale"/> marks a value taken from a reply that did not carry the whole summary (a gift): a view
/// draws it at once and reads the summary again.
/// </summary>
public sealed record AffinityShown(int Level, string Name, string Progress, float Fraction, bool Stale = false);
