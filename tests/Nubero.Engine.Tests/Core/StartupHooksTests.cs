/*
 * Checks which methods StartupHooks finds and in what order it runs them. The nested classes hold
 * marked methods that add their names to the shared static list, which the first test clears
 * before each run. The second test compares the hooks found by the metadata scan with those found
 * by plain reflection.
 */
using System.Reflection;

namespace Nubero.Engine.Tests.Core;

public class StartupHooksTests
{
    static readonly List<string> ran = new();

    // Hooks of this assembly only: no scene of the suite boots with it.
    static class ZHooks
    {
        /// <summary>
        /// ZHooks is declared before AHooks, so running A's hooks first proves the sorting by type
        /// name.
        /// </summary>
        [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
        static void Early() => ran.Add("Z.Early");

        /// <summary>
        /// With no load type given the hook belongs to the AfterSceneLoad group.
        /// </summary>
        [RuntimeInitializeOnLoadMethod]
        public static void Late() => ran.Add("Z.Late");
    }

    static class AHooks
    {
        /// <summary>
        /// Second is declared before First, so sorting methods by name would give the wrong order.
        /// </summary>
        [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
        static void Second() => ran.Add("A.Second");

        [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
        static void First() => ran.Add("A.First");

        /// <summary>
        /// The exception must stay inside Run, and Z.Early, which comes later, must still run.
        /// </summary>
        [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
        static void Throws() => throw new InvalidOperationException("a failing hook");

        /// <summary>
        /// Carries the mark but takes an argument, so it must be passed over, like the instance
        /// method below.
        /// </summary>
        [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
        static void WithArgument(int _) => ran.Add("A.WithArgument");
    }

    sealed class InstanceHooks
    {
        [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
        public void NotStatic() => ran.Add("Instance");
    }

    [Fact]
    public void Marked_static_methods_without_arguments_run_in_their_group_by_type_name_then_declaration_order_past_a_failing_one()
    {
        ran.Clear();
        var asm = typeof(StartupHooksTests).Assembly;
        StartupHooks.Run(RuntimeInitializeLoadType.BeforeSceneLoad, [asm]);
        Assert.Equal(["A.Second", "A.First", "Z.Early"], ran);
        ran.Clear();
        StartupHooks.Run(RuntimeInitializeLoadType.AfterSceneLoad, [asm]);
        Assert.Equal(["Z.Late"], ran);
    }

    [Fact]
    public void The_metadata_scan_finds_what_asking_every_method_finds()
    {
        foreach (var asm in new[] { typeof(StartupHooks).Assembly, typeof(StartupHooksTests).Assembly })
        {
            var byReflection = asm.GetTypes()
                .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                .Select(m => (m, attr: m.GetCustomAttribute<RuntimeInitializeOnLoadMethod>()))
                .Where(x => x.attr != null && x.m.GetParameters().Length == 0)
                .Select(x => $"{x.attr!.loadType} {x.m.DeclaringType!.FullName}.{x.m.Name}")
                .Order(StringComparer.Ordinal);
            // Both lists are sorted the same way, so the test compares which hooks are found and
            // not their order.
            var byMetadata = StartupHooks.Find(asm).Select(f => $"{f.when} {f.method.DeclaringType!.FullName}.{f.method.Name}").Order(StringComparer.Ordinal);
            // Without this, two empty lists would count as equal.
            Assert.NotEmpty(byMetadata);
            Assert.Equal(byReflection, byMetadata);
        }
    }
}
