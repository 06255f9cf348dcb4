namespace Nubero.Engine.UI;

/// <summary>
/// Checks one typed character before it is inserted at <paramref name="position"/> of <paramref name="text"/>:
/// returns the character to insert (the same or another) or '\0' to drop it. It may change the field it
/// validates for (the field reads its state again afterwards).
/// </summary>
public delegate char CharacterValidator(string text, int position, char character);
