/*
 * Checks that a JSON store survives damaged files without losing their text. Unreadable content is
 * kept beside the store as numbered .corrupt-N copies, partly readable lists give up only their
 * bad entries, and writes go through a .tmp file and a rename. Tests damage the file directly,
 * call ForgivingStore, then look at the folder and the captured log. The beforeRename hook is
 * static, so Dispose clears it for the next test.
 */
namespace Nubero.Engine.Tests;

[Collection(EngineStaticsCollection.Name)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ForgivingStoreTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        UserFiles.beforeRename = null;
        log.Dispose();
        dir.Dispose();
    }

    public sealed class Item
    {
        public string name { get; set; } = "";
        public long id { get; set; }
    }

    /// <summary>
    /// The mask keeps the nine read, write and execute bits (0777) and drops the set-id and sticky
    /// bits.
    /// </summary>
    static UnixFileMode Mode(string path) => File.GetUnixFileMode(path) & (UnixFileMode)0x1FF;

    [Theory]
    [InlineData("{ \"items\": [ {\"name\":\"a\",\"id\":1}, ")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void An_unreadable_file_is_moved_aside_owner_only_and_the_next_write_leaves_the_copy_alone(string content)
    {
        string path = dir["store.json"];
        File.WriteAllText(path, content);
        File.SetUnixFileMode(path, (UnixFileMode)0x1A4); // 0644

        // Reading is what moves the file: the caller gets an empty list, and the path is free for
        // the next write.
        Assert.Empty(ForgivingStore.ReadList<Item>(path, "items", "T"));
        Assert.False(File.Exists(path));
        string aside = Assert.Single(ForgivingStore.AsideCopies(path));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(UserFiles.OwnerFile, Mode(aside));
        Assert.Contains(log.Errors("[T]"), l => l.Contains("已移到 store.json.corrupt-1"));

        Assert.True(ForgivingStore.Write(path, "{\"items\":[]}", "T"));
        // Number 1 is taken, so this second break must go to number 2 and leave the first copy's
        // text alone.
        File.WriteAllText(path, "again broken");
        ForgivingStore.ReadObject(path, "T");
        Assert.Equal([path + ".corrupt-1", path + ".corrupt-2"], ForgivingStore.AsideCopies(path));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-1"));
    }

    [Theory]
    [InlineData("moved aside")]
    [InlineData("copied aside")]
    [InlineData("kept aside")]
    public void Twenty_breaks_leave_the_newest_few_copies_and_each_break_is_told_once(string how)
    {
        string path = dir["store.json"];
        for (int i = 1; i <= 20; i++)
        {
            switch (how)
            {
                case "moved aside":
                    File.WriteAllText(path, "broken " + i);
                    ForgivingStore.ReadObject(path, "T");
                    break;
                case "copied aside":
                    // The bare 7 is not an object and is dropped, leaving two items. The changing
                    // id makes each round a new text, since an unchanged file would not be copied
                    // again.
                    File.WriteAllText(path, "{\"items\":[{\"name\":\"a\",\"id\":1}, 7, {\"id\":" + i + "}]}");
                    Assert.Equal(2, ForgivingStore.ReadList<Item>(path, "items", "T").Count);
                    break;
                default:
                    ForgivingStore.KeepAside(path, "broken " + i, "T", "test");
                    break;
            }
        }
        var kept = ForgivingStore.AsideCopies(path);
        // Twenty breaks use numbers 1 to 20 and copies 16 to 20 remain, so the start of 16 goes
        // with a limit of five and must change with it. Numbers keep rising even after older
        // copies are deleted.
        Assert.Equal(Enumerable.Range(16, ForgivingStore.KeptAsideCopies).Select(n => path + ".corrupt-" + n), kept);
        Assert.Contains("20", File.ReadAllText(kept[^1]));
        Assert.Equal(20, log.Lines.Count(l => l.Message.Contains("store.json.corrupt-", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(-1)]
    public void A_write_over_a_torn_file_it_never_read_keeps_the_torn_file_aside_first(int cut)
    {
        string path = dir["store.json"];
        string whole = "{\"items\":[{\"name\":\"a\",\"id\":1},{\"name\":\"b\",\"id\":2}]}";
        // A cut of 0 gives an empty file, 1 gives a lone brace, 20 stops inside the first name,
        // and -1 loses just the closing brace.
        string torn = whole[..(cut >= 0 ? cut : whole.Length + cut)];
        File.WriteAllText(path, torn);

        Assert.True(ForgivingStore.Write(path, "{\"items\":[]}", "T"));
        // The store is whole again by now, so this second write must not add another copy.
        Assert.True(ForgivingStore.Write(path, "{\"items\":[{\"name\":\"c\",\"id\":3}]}", "T"));

        Assert.Equal(torn, File.ReadAllText(Assert.Single(ForgivingStore.AsideCopies(path))));
        Assert.Equal(path + ".corrupt-1", ForgivingStore.AsideCopies(path)[0]);
        Assert.Contains("\"c\"", File.ReadAllText(path));
    }

    [Fact]
    public void A_list_keeps_its_readable_items_names_how_many_were_dropped_and_keeps_the_original_once()
    {
        string path = dir["store.json"];
        // Two entries fail: b has its id as text where a number is needed, and one entry is null.
        string content = "{\"items\":[{\"name\":\"a\",\"id\":1},{\"name\":\"b\",\"id\":\"8\"},null,{\"name\":\"c\",\"id\":3}]}";
        File.WriteAllText(path, content);

        Assert.Equal(["a", "c"], ForgivingStore.ReadList<Item>(path, "items", "T").Select(i => i.name));
        // Unlike a file that cannot be read at all, a partly readable one stays in place and is
        // copied, not moved.
        Assert.Equal(content, File.ReadAllText(path));
        Assert.Equal(content, File.ReadAllText(Assert.Single(ForgivingStore.AsideCopies(path))));
        Assert.Contains(log.Warnings("[T]"), l => l.Contains("有 2 条无法读取"));

        // Reading the same file again neither copies it again nor repeats the line.
        ForgivingStore.ReadList<Item>(path, "items", "T");
        Assert.Single(ForgivingStore.AsideCopies(path));
        Assert.Single(log.Warnings("[T]"));
    }

    [Theory]
    [InlineData("{\"items\":[{\"name\":\"new\",\"id\":2}]}", "new")]
    [InlineData("{\"items\":[{\"name\":\"ne", "old")]
    public void A_temporary_copy_left_by_a_crash_is_taken_only_when_it_is_complete(string temp, string expected)
    {
        string path = dir["store.json"];
        File.WriteAllText(path, "{\"items\":[{\"name\":\"old\",\"id\":1}]}");
        File.WriteAllText(path + ".tmp", temp);

        // A complete .tmp file wins over the main file, because it is the newer write that only
        // missed its rename. A torn one is dropped. Both times the .tmp file is gone afterwards,
        // with no copy set aside.
        Assert.Equal(expected, Assert.Single(ForgivingStore.ReadList<Item>(path, "items", "T")).name);
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(ForgivingStore.AsideCopies(path));
    }

    [Fact]
    public void A_write_cut_off_before_its_rename_leaves_the_old_file_whole()
    {
        string path = dir["store.json"];
        Assert.True(ForgivingStore.Write(path, "{\"items\":[{\"name\":\"old\",\"id\":1}]}", "T"));
        // Throwing here stops the write after the temporary file is made but before it replaces
        // the store.
        UserFiles.beforeRename = _ => throw new IOException("cut");

        Assert.False(ForgivingStore.Write(path, "{\"items\":[]}", "T"));
        // A complete .tmp file left behind would be taken by this read and give an empty list, so
        // finding the old item also shows the failed write left none.
        Assert.Equal("old", Assert.Single(ForgivingStore.ReadList<Item>(path, "items", "T")).name);
    }

    [Fact]
    public void A_file_that_is_json_null_reads_as_no_file_and_is_neither_moved_nor_logged()
    {
        string path = dir["store.json"];
        File.WriteAllText(path, "null");

        Assert.Null(ForgivingStore.ReadObject(path, "T", out var unreadable, out var failure));
        Assert.Equal((null, null), (unreadable, failure));
        Assert.Equal("null", File.ReadAllText(path));
        // Writing over a literal null keeps no copy, as there is no content to lose.
        Assert.True(ForgivingStore.Write(path, "{\"items\":[]}", "T"));
        Assert.Empty(ForgivingStore.AsideCopies(path));
        Assert.Empty(log.Errors("[T]"));
    }

    [Fact]
    public void Text_kept_elsewhere_is_saved_aside_once_before_it_is_replaced()
    {
        // ParseObject and ReadItems work on text alone, for values not held in a store file. The
        // entry with a text id is dropped, and the one without an id keeps the default.
        var root = ForgivingStore.ParseObject("{\"items\":[{\"id\":\"x\"},{\"name\":\"ok\"}]}", out bool unreadable);
        int dropped = 0;
        Assert.False(unreadable);
        Assert.Equal("ok", Assert.Single(ForgivingStore.ReadItems<Item>(root!, "items", ref dropped)).name);
        Assert.Equal(1, dropped);
        Assert.Null(ForgivingStore.ParseObject("{oops", out unreadable));
        Assert.True(unreadable);
        // Blank text gives null like broken text does, but it counts as absent, so only the flag
        // tells the two apart.
        Assert.Null(ForgivingStore.ParseObject(" ", out unreadable));
        Assert.False(unreadable);

        string path = dir["sub/pref.json"];
        string? first = ForgivingStore.KeepAside(path, "{oops", "T", "bad");
        // Keeping the same text again returns the first copy's path and does not take a new
        // number.
        Assert.Equal(first, ForgivingStore.KeepAside(path, "{oops", "T", "bad"));
        Assert.Equal("{oops", File.ReadAllText(first!));
        Assert.Equal(UserFiles.OwnerFile, Mode(first!));
    }
}
