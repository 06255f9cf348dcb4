/// <summary>
/// The static privacy policy page: back hides it, close shuts the settings screen (when a settings panel was found);
/// it shows its own text, the policy's address and margins are kept but not read.
/// </summary>
public class PrivacyPage : VersionToolSecurityPage { }
