using Nubero.Engine.UI;
using Nubero.LocalBackend;
using Nubero.Testing;

namespace Nubero.App.Tests;

/// <summary>The chat screen built from its template over the stand-in, signed in as the demo user whose uid the screen knows.</summary>
public abstract class SocialChatScreenTest : IClassFixture<BackendFixture>, IDisposable
{
    protected readonly ChatTestWorld world;
    protected readonly FriendGroupChatPanel chat;
    protected readonly SocialState social;

    protected SocialChatScreenTest(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        social = SocialState.Of(backend.State);
        PlayerPrefs.SetString("uid", backend.State.DemoUser.Uid.ToString());
        FriendGroupChatCardTemplates.Register();
        chat = ChatTestWorld.BuildChatScreen();
    }

    /// <summary>Picks <paramref name="count"/> small photos in the composer, as the album would.</summary>
    protected void PickPhotos(int count)
    {
        for (int i = 0; i < count; i++)
            Assert.True(chat.AddSelectedPhoto(PhotoFixtures.WritePng(world.DataPath("photos"), "pick" + i + ".png")));
    }

    public void Dispose()
    {
        Tween.KillAll();
        world.Dispose();
    }
}
