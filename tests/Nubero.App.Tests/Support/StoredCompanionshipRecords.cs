namespace Nubero.App.Tests.Support;

/// <summary>Finished sessions put into the record file the way the session controller keeps them: read, append, save.</summary>
public static class StoredCompanionshipRecords
{
    public static void Append(params CompanionshipRecord[] records)
    {
        var file = new CompanionshipStore();
        var store = file.Load();
        store.records.AddRange(records);
        Assert.True(file.Save(store));
    }
}
