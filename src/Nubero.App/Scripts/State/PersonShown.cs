/// <summary>A person as every screen shows them: the name and the face's picture address (either may be blank).</summary>
public sealed record PersonShown(string Name, string AvatarUrl);
