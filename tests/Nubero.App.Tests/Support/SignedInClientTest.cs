using System.Collections;
using Nubero.Testing;

namespace Nubero.App.Tests.Support;

/// <summary>
/// The set-up of a client test over real HTTP: a fresh world pointed at the class's backend stand-in, the demo
/// user's token stored, and a coroutine runner for the client's frame-stepped calls.
/// </summary>
public abstract class SignedInClientTest : BackendWorldTest
{
    protected readonly CoroutineRunner runner;

    protected SignedInClientTest(BackendFixture backend) : base(backend)
    {
        HttpConfig.ApplySavedEnvironment();
        ShellState.Reset();
        UserSessionStorage.SaveToken(backend.State.IssueToken(backend.State.DemoUser.Uid), "");
        runner = new GameObject("runner").AddComponent<CoroutineRunner>();
    }

    public override void Dispose()
    {
        ShellState.Reset();
        base.Dispose();
    }

    protected bool Until(Func<bool> condition) => world.host.RunUntilReal(condition, TimeSpan.FromSeconds(30));

    /// <summary>Runs one call that ends in a data or a (code, message) callback: (ok, data, code, message).</summary>
    protected (bool ok, T? data, int code, string message) Run<T>(Func<Action<T?>, Action<int, string>, IEnumerator> call)
    {
        bool done = false, ok = false;
        T? data = default;
        int code = 0;
        string message = "";
        runner.StartCoroutine(call(d => { ok = true; data = d; done = true; }, (c, m) => { code = c; message = m; done = true; }));
        Assert.True(Until(() => done));
        return (ok, data, code, message);
    }
}
