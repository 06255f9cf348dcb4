using Nubero.Platform.Countdown;
using Nubero.Testing;

namespace Nubero.App.Tests.Scripts.Home.Panels.Company;

/// <summary>The home scene with the companionship clocks on one driven wall clock and no sessions on the backend.</summary>
public abstract class CompanionshipSceneTestBase : HomeSceneTestBase
{
    protected DateTime now = new(2026, 3, 10, 1, 30, 0, DateTimeKind.Utc);

    protected CompanionshipSceneTestBase(BackendFixture backend, bool render) : base(backend, render)
    {
        CompanionshipClock.UtcNow = () => now;
        DesktopCountdowns.NowUtcMs = () => new DateTimeOffset(now).ToUnixTimeMilliseconds();
        backend.State.Store.Write(db => db.Exec("DELETE FROM companion_sessions"));
    }
}
