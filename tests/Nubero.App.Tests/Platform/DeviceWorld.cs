/*
 * Points the data, cache and pictures paths at a new folder under the temp directory and collects
 * log messages while it lives. Dispose stops collecting, ends the host and only then deletes the
 * folder, so the host is no longer using it.
 */
namespace Nubero.App.Tests.Platform;

/// <summary>A headless host on a private data folder, with the pictures folder and cache inside it.</summary>
sealed class DeviceWorld : IDisposable
{
    public readonly string dir = Path.Combine(Path.GetTempPath(), "nubero-device-tests", Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost host;
    public readonly List<(string message, LogType type)> logs = new();

    public DeviceWorld()
    {
        Directory.CreateDirectory(dir);
        host = new HeadlessHost(0.1f, Path.Combine(dir, "data"));
        Application.ConfigurePaths(Path.Combine(dir, "data"), null);
        Nubero.Platform.DeviceSettings.Override(picturesDir: Path.Combine(dir, "Pictures"));
        Debug.logMessageReceived += Record;
    }

    void Record(string message, string stack, LogType type) => logs.Add((message, type));

    public string this[string relative] => Path.Combine(dir, relative);

    public void Dispose()
    {
        Debug.logMessageReceived -= Record;
        host.Dispose();
        // A file still held open may block the deletion; later tests are unaffected, because each
        // gets a folder with its own GUID name.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
