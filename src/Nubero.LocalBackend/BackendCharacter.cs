namespace Nubero.LocalBackend;

/// <summary>One of the app's characters as the backend knows it.</summary>
public sealed record BackendCharacter(int Id, string Name, string Greeting);
