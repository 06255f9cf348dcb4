/*
 * Damages the stored text of the session records and of the AI schedule cards, then checks that a
 * load comes back empty with a warning and that the next write first keeps the damaged text in a
 * side copy. The tests follow one path: store something, spoil it, load, write one more item, then
 * compare the copy with the spoiled text. JSON that parses but holds null is not treated as
 * damage, and no copy is expected for it. The last test covers how a schedule id is read from a
 * server reply.
 */
using Nubero.App.Tests.Support;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>The records file and the confirmed AI schedule cards never lose what they could not read.</summary>
public class CompanionshipStoreTests : IDisposable
{
    readonly AppWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The end is derived from the length, so the two agree: 1500 s gives 1,501,000 ms after a
    /// start at 1,000.
    /// </summary>
    static CompanionshipRecord Record(string id, long seconds = 1500) =>
        new() { sessionId = id, mode = CompanionshipMode.WorkStudy, startedAtUtcMs = 1_000, endedAtUtcMs = 1_000 + seconds * 1000, durationSeconds = seconds, completed = true };

    [Fact]
    public void A_corrupt_records_file_is_kept_aside_and_its_old_records_stay_readable_from_the_copy()
    {
        StoredCompanionshipRecords.Append(Record("old-1"));
        StoredCompanionshipRecords.Append(Record("old-2"));
        string path = new CompanionshipStore().FilePath, whole = File.ReadAllText(path);
        // Without its last three characters the JSON never closes, so it cannot be parsed, while
        // the text of both old records is still in it.
        File.WriteAllText(path, whole[..^3]); // torn at the end

        Assert.Empty(new CompanionshipStore().Load().records);
        Assert.True(world.Logged("[Companionship] 读取本地记录失败: "));
        StoredCompanionshipRecords.Append(Record("new"));

        // The append started from the empty read, so the old records are not merged back; they
        // survive only in the copy.
        Assert.Equal(["new"], new CompanionshipStore().Load().records.Select(r => r.sessionId));
        // One copy is expected, although the damaged file was loaded by the test and then met
        // again by the append.
        string copy = Assert.Single(ForgivingStore.AsideCopies(path));
        Assert.Equal(whole[..^3], File.ReadAllText(copy));
        Assert.Contains("\"old-1\"", File.ReadAllText(copy));
        Assert.Contains("\"old-2\"", File.ReadAllText(copy));
    }

    [Fact]
    public void A_records_file_that_is_json_null_loads_as_an_empty_store_left_as_it_is()
    {
        string path = new CompanionshipStore().FilePath;
        // Nothing has been appended in this test, and WriteAllText does not create missing
        // directories.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // This is valid JSON that yields no object, so the load has to supply an empty store
        // itself instead of reporting a failure.
        File.WriteAllText(path, "null");

        var store = new CompanionshipStore().Load();
        Assert.Empty(store.records);
        Assert.Null(store.activeSession);
        Assert.False(world.Logged("[Companionship] 读取本地记录失败: "));
        Assert.Equal("null", File.ReadAllText(path));
        Assert.Empty(ForgivingStore.AsideCopies(path));
    }

    [Fact]
    public void An_unreadable_record_makes_the_store_read_empty_and_the_file_is_kept_aside_before_the_next_write()
    {
        StoredCompanionshipRecords.Append(Record("a"));
        StoredCompanionshipRecords.Append(Record("b"));
        string path = new CompanionshipStore().FilePath;
        // Only record a is spoiled, by a mode that is text and names no known value; the rest of
        // the file stays well formed.
        string bad = File.ReadAllText(path).Replace("\"sessionId\":\"a\",\"mode\":0", "\"sessionId\":\"a\",\"mode\":\"x\"");
        // Replace returns the text unchanged when it finds no match, so this guards against a
        // change in the stored layout leaving the test with an undamaged file.
        Assert.NotEqual(File.ReadAllText(path), bad);
        File.WriteAllText(path, bad);
        var store = new CompanionshipStore().Load();
        // Record b is intact but is dropped too: one unreadable value fails the whole file.
        Assert.Empty(store.records);
        Assert.Null(store.activeSession);
        // The reader's own words follow the line's start.
        Assert.Contains(world.logs, l => l.message.StartsWith("[Companionship] 读取本地记录失败: ", StringComparison.Ordinal) && l.message.Contains("CompanionshipMode", StringComparison.Ordinal));

        StoredCompanionshipRecords.Append(Record("c"));
        Assert.Equal(["c"], new CompanionshipStore().Load().records.Select(r => r.sessionId));
        string copy = Assert.Single(ForgivingStore.AsideCopies(path));
        Assert.Equal(bad, File.ReadAllText(copy));
        Assert.Contains("\"b\"", File.ReadAllText(copy));
    }

    [Fact]
    public void One_bad_card_among_three_makes_the_store_read_empty_and_its_text_is_kept_aside_before_the_next_save()
    {
        string key = SchedulePanelController.BuildAiScheduleCardPrefsKey(3);
        // The middle card holds its schedule_id as a string where the others hold numbers, which
        // is enough to fail the read of all three.
        string stored = "{\"cards\":[" +
            "{\"kind\":\"schedule\",\"schedule_id\":7,\"title\":\"一\",\"event_at\":\"2026-03-11 09:00\"}," +
            "{\"kind\":\"schedule\",\"schedule_id\":\"8\",\"title\":\"二\",\"event_at\":\"2026-03-12 09:00\"}," +
            "{\"kind\":\"schedule\",\"schedule_id\":9,\"title\":\"三\",\"event_at\":\"2026-03-13 09:00\"}]}";
        PlayerPrefs.SetString(key, stored);

        Assert.Empty(SchedulePanelController.LoadConfirmedAiScheduleCards(3));
        Assert.True(world.Logged("[SchedulePanel] Load local AI schedule cards failed: "));
        var info = SchedulePanelController.BuildScheduleCreatedInfo("2026-03-14", "10:00", "四", "不提醒", "不重复");
        SchedulePanelController.SaveConfirmedAiScheduleCard(3, info, "{\"data\":{\"id\":10}}");

        // Cards 7 and 9 were readable, yet they do not return to the live store; the copy is where
        // they remain.
        Assert.Equal(["四"], SchedulePanelController.LoadConfirmedAiScheduleCards(3).Select(c => c.title));
        // The cards live in PlayerPrefs under a key, but the copy is looked up beside a file path
        // built from that key.
        string aside = Assert.Single(ForgivingStore.AsideCopies(Path.Combine(Application.persistentDataPath, key + ".json")));
        Assert.Equal(stored, File.ReadAllText(aside));
    }

    [Fact]
    public void An_unreadable_card_store_reads_empty_with_its_warning_and_a_save_logs_the_card()
    {
        string key = SchedulePanelController.BuildAiScheduleCardPrefsKey(4);
        // The array and the object are never closed, so this fails as JSON and not on the type of
        // a value.
        PlayerPrefs.SetString(key, "{\"cards\":[");
        Assert.Empty(SchedulePanelController.LoadConfirmedAiScheduleCards(4));
        Assert.True(world.Logged("[SchedulePanel] Load local AI schedule cards failed: "));

        var info = SchedulePanelController.BuildScheduleCreatedInfo("2026-03-14", "10:00", "复诊", "不提醒", "不重复");
        // An empty reply holds no schedule id, and the card is still saved and logged.
        SchedulePanelController.SaveConfirmedAiScheduleCard(4, info, "");
        Assert.True(world.Logged("[SchedulePanel] Cached AI schedule card locally. character_id=4 title=复诊 event_at=2026-03-14 10:00"));
    }
    [Fact]
    public void A_null_card_in_the_store_is_read_as_stored_and_a_save_beside_it_still_lands()
    {
        string key = SchedulePanelController.BuildAiScheduleCardPrefsKey(5);
        PlayerPrefs.SetString(key, "{\"cards\":[null,{\"kind\":\"schedule\",\"schedule_id\":7,\"title\":\"一\",\"event_at\":\"2026-03-11 09:00\"}]}");
        // The null entry counts as a card, so code that walks this list has to expect null
        // elements.
        Assert.Equal(2, SchedulePanelController.LoadConfirmedAiScheduleCards(5).Count);

        var info = SchedulePanelController.BuildScheduleCreatedInfo("2026-03-14", "10:00", "二", "不提醒", "不重复");
        // Saving must neither fail on the null entry nor drop it while putting the cards in order
        // of time.
        SchedulePanelController.SaveConfirmedAiScheduleCard(5, info, "");
        // The missing card sorts as empty text, first.
        Assert.Equal([null, "一", "二"], SchedulePanelController.LoadConfirmedAiScheduleCards(5).Select(c => c?.title));
    }

    /// <summary>
    /// A quoted number converts here, "12" giving 12, unlike a quoted schedule_id in a stored card.
    /// Missing objects, wrong types and broken JSON all give 0, so the result does not tell them
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("{\"schedule_id\":null,\"id\":5}", 0)]   // present but not a number: no later key is tried
    [InlineData("{\"data\":{\"id\":\"12\"}}", 12)]
    [InlineData("{\"id\":{\"x\":1}}", 0)]
    [InlineData("{\"data\":3}", 0)]
    [InlineData("not json", 0)]
    public void A_reply_gives_the_first_schedule_id_present_and_a_value_that_does_not_convert_gives_0(string reply, long expected) =>
        Assert.Equal(expected, SchedulePanelController.TryParseScheduleId(reply));
}
