/*
 * Checks that the device identifier is kept in a device_id file in the data folder, so switching
 * folders switches the identifier and switching back returns the first one.
 */
namespace Nubero.Engine.Tests;

[Collection(EngineStaticsCollection.Name)]
public sealed class SystemInfoTests : IDisposable
{
    readonly TempFolder dir = new();

    public void Dispose()
    {
        Application.ResetPaths();
        PlayerPrefs.ResetInMemory(forgetFolder: true);
        dir.Dispose();
    }

    [Fact]
    public void The_installation_keeps_one_identifier_across_starts_and_a_foreign_file_is_set_aside()
    {
        Application.ConfigurePaths(dir["a"], null);
        string first = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);

        // Another installation has its own; the first reads its kept one back.
        Application.ConfigurePaths(dir["b"], null);
        Directory.CreateDirectory(dir["b"]);
        // This text is not 32 lowercase hex digits, so it must be moved to device_id.unreadable
        // and a new identifier written in its place.
        File.WriteAllText(dir["b/device_id"], "not an id");
        string other = SystemInfo.deviceUniqueIdentifier;
        Assert.NotEqual(first, other);
        Assert.Equal("not an id", File.ReadAllText(dir["b/device_id.unreadable"]));
        Assert.Equal(other, File.ReadAllText(dir["b/device_id"]));
        Application.ConfigurePaths(dir["a"], null);
        Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);
    }
}
