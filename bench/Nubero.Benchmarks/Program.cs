using BenchmarkDotNet.Running;

namespace Nubero.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // "memory": the real program's resident size at rest, a plain mode (BenchmarkDotNet measures only itself).
        if (args.Length > 0 && args[0] == "memory") return Memory.RestingMemory.Run(args[1..]);
        // "startup": cold starts to the first frame of whole processes, side by side with a bare window.
        if (args.Length > 0 && args[0] == "startup") return Memory.ColdStart.Run(args[1..]);
        if (args.Length > 0 && args[0] == "startup-bare") return Memory.ColdStart.Bare();
        if (args.Length > 0 && args[0] == "rest-bare") return Memory.BreathingWindow.Run();
        // "firstsend": the longest home frame of a run's first send against a later one, in fresh processes.
        if (args.Length > 0 && args[0] == "firstsend") return Memory.FirstSend.Run(args[1..]);
        // "maprest": the city map open and untouched against home at rest, and under a full-screen page.
        if (args.Length > 0 && args[0] == "maprest") return Memory.MapRest.Run(args[1..]);
        // "standin": companion sends against the stand-in: the first piece by stored history, one client against 50.
        if (args.Length > 0 && args[0] == "standin") return Backend.CompanionSendLoad.Run(args[1..]);
        // "screens": every screen reachable from home opened and closed round after round, beside home at rest.
        if (args.Length > 0 && args[0] == "screens") return Memory.ScreenTour.Run(args[1..]);
        // "hostile": the program against a hostile server in front of the stand-in (a flood, huge texts), beside a normal run.
        if (args.Length > 0 && args[0] == "hostile") return Memory.HostileRuns.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
