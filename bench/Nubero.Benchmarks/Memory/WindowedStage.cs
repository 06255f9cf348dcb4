using System.Diagnostics;

namespace Nubero.Benchmarks.Memory;

/// <summary>
/// What a windowed mode plays its programs on: the published program, one stand-in and one display, and a work
/// folder holding each program's data. <see cref="Run"/> sets it up, hands it to the mode, and stops and deletes it
/// all afterwards, whatever the mode returned or threw.
/// </summary>
sealed class WindowedStage
{
    readonly List<Process> started;
    readonly string program, root, work, url, display, token;

    WindowedStage(List<Process> started, string program, string root, string work, string url, string display, string token)
    {
        (this.started, this.program, this.root, this.work, this.url, this.display, this.token) = (started, program, root, work, url, display, token);
    }

    /// <summary>Starts the program signed in, with its data in a folder of its own named <paramref name="name"/>, playing <paramref name="steps"/>.</summary>
    public SteppedRun Start(string name, string size, IEnumerable<string> steps, IReadOnlyDictionary<string, int>? settings = null) =>
        SteppedRun.Start(started, program, root, url, display, Path.Combine(work, name), token, size, steps, settings);

    /// <summary>As above, talking to <paramref name="backend"/> (a server in front of the stand-in) with more options.</summary>
    public SteppedRun Start(string name, string size, IEnumerable<string> steps, string backend, params string[] options) =>
        SteppedRun.Start(started, program, root, url, display, Path.Combine(work, name), token, size, steps, null, backend, options);

    /// <summary>The stand-in's address.</summary>
    public string BackendUrl => url;

    /// <summary>Runs <paramref name="mode"/>'s body on a fresh stage; its exit code (2 off Linux, 1 where the stage could not be set up).</summary>
    public static int Run(string mode, Func<WindowedStage, int> body, bool keep = false)
    {
        if (!RestingMemory.OnLinux(mode)) return 2;
        string root = RestingMemory.RepoRoot();
        if (RestingMemory.BuildPublished(root) is not { } program) return 1;
        string work = Path.Combine(Path.GetTempPath(), $"nubero-{mode}bench-{Environment.ProcessId}");
        var started = new List<Process>();
        try
        {
            Directory.CreateDirectory(work);
            string token = Guid.NewGuid().ToString("N");
            string url = RestingMemory.StartBackend(started, root, work, token);
            string display = RestingMemory.Display(started);
            return body(new WindowedStage(started, program, root, work, url, display, token));
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or TimeoutException)
        {
            Console.Error.WriteLine(mode + ": " + e.Message);
            return 1;
        }
        finally
        {
            RestingMemory.StopAll(started, keep ? null : work);
            if (keep) Console.WriteLine(mode + ": kept the data folders and logs in " + work);
        }
    }
}
