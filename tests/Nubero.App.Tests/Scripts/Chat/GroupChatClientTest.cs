using Chat;
using Nubero.Testing;

namespace Nubero.App.Tests.Chat;

/// <summary>The set-up of a group chat client test: the class's backend stand-in reset, empty preferences, a client on it and the probe recording it.</summary>
public abstract class GroupChatClientTest : IClassFixture<BackendFixture>
{
    protected readonly BackendFixture backend;
    protected readonly GroupChatClient client;
    private protected readonly ClientProbe probe;

    protected GroupChatClientTest(BackendFixture backend)
    {
        this.backend = backend;
        backend.Reset();
        TestPrefs.Reset();
        client = new GroupChatClient(backend.BaseUrl, "t");
        probe = new ClientProbe(client);
    }
}
