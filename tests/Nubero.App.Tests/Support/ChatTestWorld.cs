using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests;

/// <summary>
/// A headless world for the chat and voice tests: a fresh data folder, a signed-in demo user whose token the
/// backend fixture accepts, and the base URLs pointed at the fixture; the host's start and end reset every static of the app.
/// </summary>
public sealed class ChatTestWorld : IDisposable
{
    public const string Token = "test-token-aichat";

    readonly string dataDir = Path.Combine(Path.GetTempPath(), "nubero-chat-" + Guid.NewGuid().ToString("N"));
    readonly List<(string Message, LogType Type)> lines = new();

    public ChatTestWorld(BackendFixture backend)
    {
        Backend = backend;
        backend.Reset();
        Directory.CreateDirectory(dataDir);
        Host = new HeadlessHost(1f / 60f, dataDir);
        backend.State.IssueToken(backend.State.DemoUser.Uid, Token);
        HttpConfig.Token = Token;
        HttpConfig.BaseUrl = backend.BaseUrl;
        Debug.logMessageReceived += OnLog;
    }

    public BackendFixture Backend { get; }

    /// <summary>The chat screen from its template on a canvas, bound; with an event system when typing reaches it.</summary>
    /// <summary>
    /// A companion history reply of <paramref name="count"/> text messages, newest first, one second apart from
    /// <paramref name="start"/>, message i having id i and the text "第i条", saying no more follow.
    /// </summary>
    public static BackendReply LongCompanionPage(int count, DateTime start) => BackendReply.Envelope(new
    {
        messages = Enumerable.Range(1, count).Reverse().Select(i => new
        {
            id = i, role = i % 2 == 0 ? "user" : "assistant", type = "text", content = "第" + i + "条",
            time = start.AddSeconds(i).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture),
        }).ToArray(),
        has_more = false,
    });

    public static FriendGroupChatPanel BuildChatScreen(bool withEventSystem = false)
    {
        FriendGroupChatTemplates.Register();
        var canvas = UiDriver.CreateCanvas();
        if (withEventSystem)
        {
            var es = new GameObject("EventSystem");
            es.AddComponent<EventSystem>();
            es.AddComponent<StandaloneInputModule>();
        }
        var go = FriendGroupChatTemplates.BuildScreen();
        go.transform.SetParent(canvas.transform, false);
        var chat = go.GetComponent<FriendGroupChatPanel>()!;
        chat.AutoBind();
        return chat;
    }

    public HeadlessHost Host { get; }

    public string DataPath(string file) => Path.Combine(dataDir, file);

    public T Add<T>(string name = "object") where T : Component => new GameObject(name).AddComponent<T>()!;

    /// <summary>
    /// Runs frames (waiting on the wall clock for network replies) until the condition holds. The patience only
    /// bounds a hang: it is generous, so a loaded machine's slow replies still arrive within it.
    /// </summary>
    public void Until(Func<bool> condition, double seconds = 30)
        => Assert.True(Host.RunUntilReal(condition, TimeSpan.FromSeconds(seconds)), "timed out");

    /// <summary>Runs frames for a while of wall-clock time, to show nothing more happens.</summary>
    public void For(double seconds) => Host.RunUntilReal(() => false, TimeSpan.FromSeconds(seconds));

    public IReadOnlyList<string> Logs
    {
        get { lock (lines) return lines.Select(l => l.Message).ToList(); }
    }

    void OnLog(string message, string stack, LogType type)
    {
        lock (lines) lines.Add((message, type));
    }

    public void Dispose()
    {
        Debug.logMessageReceived -= OnLog;
        Host.Dispose();
        PlayerPrefs.DeleteAll();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
