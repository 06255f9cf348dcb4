using System.Globalization;
using Nubero.Testing;

namespace Nubero.App.Tests.Support;

/// <summary>The session a signed-in device keeps between runs, stored before the home scene starts.</summary>
public static class StoredSession
{
    /// <summary>
    /// A token the stand-in accepts for <paramref name="uid"/>, issued today: the start's once-a-day token refresh
    /// has nothing to do, so its reply cannot land in the middle of a story and reset the session under it.
    /// </summary>
    public static void Restore(BackendFixture backend, long uid)
    {
        UserSessionStorage.SaveToken(backend.State.IssueToken(uid), "");
        PlayerPrefs.SetString(GameManager.TokenRefreshDayKey, backend.Clock.GetUtcNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
    }
}
