/*
 * Gives chat client tests a known starting state and a record of what the client raised. TestPrefs
 * points the app's paths at a folder of this process once, then empties the preferences and
 * rebinds the main thread on every Reset. ClientProbe subscribes in its constructor, so it holds
 * only what the client raises after the probe was built, and Wait pumps until a condition over
 * those records holds.
 */
using Chat;
using Nubero.Testing;

namespace Nubero.App.Tests.Chat;

/// <summary>Preferences in a temporary folder of this test run, emptied for each test.</summary>
static class TestPrefs
{
    static readonly string folder = Path.Combine(Path.GetTempPath(), "nubero-social-tests-" + Environment.ProcessId);
    static bool configured;

    public static void Reset()
    {
        // Done once per process: a second pass would add another exit handler for the same folder.
        if (!configured)
        {
            Directory.CreateDirectory(folder);
            Application.ConfigurePaths(folder, null);
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
            };
            configured = true;
        }
        PlayerPrefs.DeleteAll();
        // Bound anew on every call, because the test runner may run the next test on another
        // thread.
        MainThread.BindToCurrentThread(installContext: false);
        MainThread.Clear();
    }
}

/// <summary>Records what a client reports: errors, status lines, logs and the common events.</summary>
sealed class ClientProbe
{
    public readonly List<string> Errors = new();
    public readonly List<string> Statuses = new();
    public readonly List<string> Logs = new();
    public readonly List<ChatMessage> Messages = new();
    public readonly List<ChatHistoryPage> Pages = new();
    public readonly List<List<GroupInfo>> Groups = new();
    public int SendCompleted;
    public int Reconnected;

    public ClientProbe(GroupChatClient client)
    {
        client.OnError += Errors.Add;
        client.OnStatusChanged += Statuses.Add;
        client.OnLog += Logs.Add;
        client.OnMessageReceived += Messages.Add;
        client.OnHistoryPageLoaded += Pages.Add;
        client.OnGroupsLoaded += Groups.Add;
        client.OnSendCompleted += () => SendCompleted++;
        client.OnGroupEventStreamReconnected += () => Reconnected++;
    }

    public bool Wait(Func<bool> condition, int seconds = 10) => Pump.Until(condition, TimeSpan.FromSeconds(seconds));
}
