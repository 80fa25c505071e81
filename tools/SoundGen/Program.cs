// Writes every clip the game names as a mono 16-bit WAV under data/Audio/. The same program always
// writes the same bytes; "--check" only compares what is committed with what it would write.
using SoundGen;

bool check = args.Contains("--check");
string? outDir = null;
for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--data") outDir = args[i + 1];
outDir ??= FindData();
if (outDir == null) { Console.Error.WriteLine("no data/ folder found above the working directory; pass --data DIR"); return 2; }

int written = 0, differing = 0;
foreach (var (path, make) in Clips.All)
{
    var bytes = make().ToWav();
    var file = Path.Combine(outDir, path.Replace('/', Path.DirectorySeparatorChar) + ".wav");
    bool same = File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes);
    if (check)
    {
        if (!same) { Console.Error.WriteLine($"differs: {path}"); differing++; }
        continue;
    }
    if (same) continue;
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, bytes);
    written++;
}
Console.WriteLine(check ? $"clips: {Clips.All.Length}, differing: {differing}" : $"clips: {Clips.All.Length}, written: {written}");
return differing == 0 ? 0 : 1;

static string? FindData()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "data", "dataroot.json"))) return Path.Combine(dir.FullName, "data");
    return null;
}
