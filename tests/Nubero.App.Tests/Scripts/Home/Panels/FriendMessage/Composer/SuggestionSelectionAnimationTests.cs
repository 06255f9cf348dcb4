/*
 * Plays the selection animation for the first of three reply suggestions and samples the second
 * button halfway through its move and after the end. The constructor seeds companion history and
 * the user id before the screen is built, and the test waits for suggestion context and three
 * filled suggestions before it measures the rest position.
 */
using Nubero.Engine.UI;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The short animation of a tapped reply suggestion, played before the suggestion is sent.</summary>
public class SuggestionSelectionAnimationTests : IClassFixture<BackendFixture>, IDisposable
{
    readonly ChatTestWorld world;
    readonly FriendGroupChatPanel chat;

    public SuggestionSelectionAnimationTests(BackendFixture backend)
    {
        world = new ChatTestWorld(backend);
        backend.State.SeedCompanionHistory();
        PlayerPrefs.SetString("uid", backend.State.DemoUser.Uid.ToString());
        chat = ChatTestWorld.BuildChatScreen();
    }

    public void Dispose()
    {
        Tween.KillAll();
        world.Dispose();
    }

    [Fact]
    public void The_other_pills_make_way_with_the_scenes_update_ease_and_come_back_before_the_tapped_one_is_sent()
    {
        chat.OpenCompanionAi(1, "Tuvel", world.Backend.BaseUrl, ChatTestWorld.Token);
        world.Until(() => !chat.HistoryLoadingOlder && chat.SuggestionContext.Count > 0);
        world.Until(() => chat.SuggestionValues.Count(v => v.Length > 0) == 3);
        world.Host.Advance(1f);
        chat.suggestionUpdateEase = Ease.Linear;
        var next = (RectTransform)chat.suggestionButtons[1]!.transform;
        float restX = next.anchoredPosition.X;
        bool completed = false;

        chat.PlaySuggestionSelectionAnimation(0, () => completed = true);
        // Halfway through the neighbour's 0.11 s move (it starts 0.026 s late): linear, not the fixed out-cubic.
        world.Host.Advance(0.026f + 0.055f);
        // At half of the 0.11 s a linear move has covered 7 of its 14 units, inside the accepted
        // 4.2 to 9.8. An out-cubic would be at 1 - 0.5³ = 0.875, or 12.25, and fail.
        Assert.InRange(next.anchoredPosition.X - restX, 0.3f * 14f, 0.7f * 14f);
        Assert.False(completed);
        world.Host.Advance(0.3f);
        Assert.True(completed);
        Assert.Equal(restX, next.anchoredPosition.X, 3);
    }
}
