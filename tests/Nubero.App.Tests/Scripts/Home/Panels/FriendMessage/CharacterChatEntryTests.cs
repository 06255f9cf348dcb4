/*
 * Tests which character the home chat entry picks and what it logs when its references or the
 * character id are unusable. Each test gets its entry from Entry and calls it directly, while
 * OnLog gathers the warnings raised meanwhile into a list that is compared whole. The log event is
 * static, so the constructor's subscription has to be undone in Dispose.
 */
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The home chat button's target and the warnings of a badly wired button.</summary>
public class CharacterChatEntryTests : IDisposable
{
    readonly HeadlessHost host = new(1f / 60f);
    readonly List<string> warnings = new();

    public CharacterChatEntryTests() => Debug.logMessageReceived += OnLog;

    public void Dispose()
    {
        // Left subscribed, the handler would keep this instance alive and go on collecting what
        // later tests log.
        Debug.logMessageReceived -= OnLog;
        host.Dispose();
    }

    void OnLog(string message, string stack, LogType type)
    {
        if (type == LogType.Warning) warnings.Add(message);
    }

    static CharacterChatEntry Entry(bool manager, bool tab, int characterId, bool knownName = true)
    {
        var go = new GameObject("entry");
        // Kept inactive while it is wired: activating it without a button logs a warning of its
        // own, which would spoil the exact warning lists of the theory below.
        go.SetActive(false);
        var entry = go.AddComponent<CharacterChatEntry>();
        if (manager)
        {
            var gmGo = new GameObject("gm");
            gmGo.SetActive(false);
            entry.gameManager = gmGo.AddComponent<GameManager>();
            entry.gameManager.currentCharacterId = characterId;
        }
        if (tab)
        {
            entry.characterTab = new GameObject("tab").AddComponent<CharacterTab>();
            var db = CharacterDatabase.CreateDefault();
            // A blank name has the same effect as an absent character: id 1 is then reported as
            // missing and no name is returned.
            if (!knownName) db.characters.ForEach(c => c.charName = " ");
            entry.characterTab.characterDatabase = db;
        }
        return entry;
    }

    /// <summary>
    /// A failed lookup still hands back the id the manager held: 1 without a tab and 3 for an
    /// unknown character, but 0 when there is no manager to ask.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, true, true, 1L, "Tuvel", null)]
    [InlineData(true, true, 2, true, true, 2L, "Marra", null)]
    [InlineData(false, true, 1, true, false, 0L, "", "[CharacterChatEntry] gameManager and characterTab must be assigned when opening the current character.")]
    [InlineData(true, false, 1, true, false, 1L, "", "[CharacterChatEntry] gameManager and characterTab must be assigned when opening the current character.")]
    [InlineData(true, true, 0, true, false, 0L, "", "[CharacterChatEntry] The current home character ID is invalid.")]
    [InlineData(true, true, 3, true, false, 3L, "", "[CharacterChatEntry] Character 3 is missing from the assigned CharacterTab.")]
    [InlineData(true, true, 1, false, false, 1L, "", "[CharacterChatEntry] Character 1 is missing from the assigned CharacterTab.")]
    public void The_target_is_the_current_home_character_named_by_the_character_tab(bool manager, bool tab, int current, bool knownName,
        bool ok, long id, string name, string? warning)
    {
        var entry = Entry(manager, tab, current, knownName);
        Assert.Equal(ok, entry.TryResolveTargetCharacter(out long got, out string display));
        Assert.Equal((id, name), (got, display));
        if (warning == null) Assert.Empty(warnings);
        else Assert.Equal([warning], warnings);
    }

    [Fact]
    public void Without_a_button_or_panels_the_entry_says_what_is_missing()
    {
        var entry = Entry(true, true, 1);
        // Activation logs the missing button; the two open calls then log the missing panels once
        // each, which gives the order expected below.
        entry.gameObject.SetActive(true);
        entry.OpenCurrentCharacterChat();
        entry.OpenMarraChat();
        Assert.Equal(
        [
            "[CharacterChatEntry] chatButton is not assigned.",
            "[CharacterChatEntry] panelManager and friendMessagePanel must be assigned.",
            "[CharacterChatEntry] panelManager and friendMessagePanel must be assigned.",
        ], warnings);
    }
}
