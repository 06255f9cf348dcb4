/*
 * Redraws the portraits in PortraitFiles.All and rewrites those whose bytes differ from the file
 * on disk; exits with 0, with 1 if a check finds differences, or with 2 without a repository root.
 */
using Nubero.Portraits;

// Writes assets/portraits/<file>.png from the app's portrait art; "--check" writes nothing and fails when a
// shipped file differs.
bool check = args.Contains("--check");
string? root = null;
// Climbs from the working directory, so any subfolder works; the nearest match wins.
for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null && root == null; dir = dir.Parent)
    if (File.Exists(Path.Combine(dir.FullName, "Nubero.slnx"))) root = dir.FullName;
if (root == null)
{
    Console.Error.WriteLine("[Portraits] run inside the repository (Nubero.slnx not found above " + Directory.GetCurrentDirectory() + ")");
    return 2;
}
int stale = 0;
Directory.CreateDirectory(PortraitFiles.Folder(root));
foreach (var (file, draw) in PortraitFiles.All)
{
    string path = Path.Combine(PortraitFiles.Folder(root), file);
    byte[] png = PortraitFiles.Png(draw);
    // A missing file counts as different.
    bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(png);
    if (same) continue;
    // Carries on after a mismatch so one run reports them all.
    if (check) { stale++; Console.Error.WriteLine("[Portraits] stale: " + Path.GetRelativePath(root, path)); continue; }
    File.WriteAllBytes(path, png);
    Console.WriteLine("[Portraits] wrote " + Path.GetRelativePath(root, path));
}
return check && stale > 0 ? 1 : 0;
