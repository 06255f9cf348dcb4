using System.Reflection;
using Xunit.Sdk;

// The engine world is process-wide, so tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Nubero.Engine.Tests.ReleaseMainThread]

namespace Nubero.Engine.Tests
{
    /// <summary>
    /// After each test the runner's thread stops being the engine's main thread: a test that made it one
    /// (a headless host left undisposed, a test binding it directly) must not leave the runner's own awaits
    /// queued for a frame loop that no longer runs.
    /// </summary>
    [AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
    sealed class ReleaseMainThread : BeforeAfterTestAttribute
    {
        public override void After(MethodInfo methodUnderTest)
        {
            if (SynchronizationContext.Current == MainThread.Context) SynchronizationContext.SetSynchronizationContext(null);
        }
    }
}
