/*
 * Finds the repository root by walking up from the current directory, then builds each skeleton in
 * `MascotArt.All` as JSON text and compares it with the file on disk. Exit codes are 0 for
 * success, 1 for stale files under "--check" and 2 when no root is found.
 */
using Nubero.Art;
using Nubero.Engine.Skelo;

// Writes every skeleton of our art into assets/skelo/<name>/<name>.json. "--check" writes nothing and fails
// when a shipped file differs; "--renders DIR" also draws a strip of every animation into DIR for review.
bool check = args.Contains("--check");
int at = Array.IndexOf(args, "--renders");
// With "--renders" as the last argument there is no directory to take, so nothing is drawn.
string? renders = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;

string? root = null;
for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null && root == null; dir = dir.Parent)
    if (File.Exists(Path.Combine(dir.FullName, "Nubero.slnx"))) root = dir.FullName;
if (root == null)
{
    Console.Error.WriteLine("[Art] run inside the repository (Nubero.slnx not found above " + Directory.GetCurrentDirectory() + ")");
    return 2;
}

int stale = 0;
foreach (var (name, build) in MascotArt.All)
{
    string path = Path.Combine(root, "assets", "skelo", name, name + ".json");
    string json = build();
    // The comparison is on exact text, so a change in whitespace alone counts as a difference, as
    // does a missing file.
    bool same = File.Exists(path) && File.ReadAllText(path) == json;
    if (check)
    {
        if (!same) { stale++; Console.Error.WriteLine("[Art] stale: " + Path.GetRelativePath(root, path)); }
    }
    else if (!same)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        Console.WriteLine("[Art] wrote " + Path.GetRelativePath(root, path));
    }
    // Strips come from the JSON just built, not from the file, so they also work together with
    // "--check".
    if (renders != null) RenderStrips(renders, name, json);
}
if (check && stale > 0) return 1;
Console.WriteLine(check ? "[Art] every shipped skeleton matches" : "[Art] done");
return 0;

static void RenderStrips(string outDir, string name, string json)
{
    var data = SkeloLoader.LoadJson(json, name: name)!;
    SkeloSnapshot.WritePng(Path.Combine(outDir, $"{name}__setup.png"), data, null, [0], 300, 300);
    foreach (var skin in data.Skins.Skip(1))
        SkeloSnapshot.WritePng(Path.Combine(outDir, $"{name}__skin_{skin.Name}.png"), data, null, [0], 300, 386, skin.Name);
    foreach (var anim in data.Animations)
    {
        float d = anim.Duration;
        // Five frames per strip: a 1.2 s animation is sampled at 0, 0.3, 0.6, 0.9 and 1.2 s.
        SkeloSnapshot.WritePng(Path.Combine(outDir, $"{name}__{anim.Name}.png"), data, anim.Name, [0, d * 0.25f, d * 0.5f, d * 0.75f, d], 200, 257);
    }
}
