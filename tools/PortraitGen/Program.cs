using System.Globalization;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Game;
using PortraitGen;

// Takes the pictures of every troop and every map and writes them under data/ at the paths the game
// reads: UIAssets/TroopIcons/<id> (head and shoulders), UIAssets/AvatarIcons/<id> (the whole troop) and
// each map's MapIconPath. It needs a window; without a display run it under a virtual screen, as
// tools/pictures.sh does. Files are rewritten only when their bytes change.
//   dotnet run --project tools/PortraitGen [-- troops|maps]

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
bool troops = args.Length == 0 || args.Contains("troops"), maps = args.Length == 0 || args.Contains("maps");
if (!DisplayProbe.CanOpenDisplay())
{
    Console.Error.WriteLine("PortraitGen draws in a window: run it with a display, or under xvfb-run (tools/pictures.sh does)");
    return 1;
}
Log.MinimumLevel = LogLevel.Warning;
string profile = Path.Combine(Path.GetTempPath(), "portraitgen-" + Guid.NewGuid().ToString("N"));
int written = 0, same = 0, missing = 0;
using (var window = new RaylibWindow("PortraitGen", targetFps: null))
using (var host = new EngineHost(new HostOptions { DataFolder = profile, RandomSeed = 1, Window = window }))
{
    GameDataManager.InitLanguages();
    GameDataManager.LoadStaticDatas();
    var studio = new Studio(host);
    if (troops)
        foreach (var troop in GameDataManager.TroopInfos ?? [])
        {
            string id = troop.Id.ToString(CultureInfo.InvariantCulture);
            Save(Texts.TroopIconDirPath + id, studio.Troop(troop, Studio.Shot.HeadAndShoulders), Studio.PortraitSize, Studio.PortraitSize);
            Save(Texts.AvatarIconDirPath + id, studio.Troop(troop, Studio.Shot.Whole), Studio.PortraitSize, Studio.PortraitSize);
        }
    if (maps)
        foreach (var map in GameDataManager.BigMapInfos ?? [])
        {
            if (string.IsNullOrEmpty(map.MapIconPath) || string.IsNullOrEmpty(map.SceneName)) continue;
            Save(map.MapIconPath, studio.Map(map.SceneName), Studio.MapWidth, Studio.MapHeight);
        }
}
try { Directory.Delete(profile, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
Console.WriteLine($"PortraitGen: {written} written, {same} unchanged, {missing} not drawn, under {DataRoot.Path}");
return missing > 0 || Log.ErrorCount > 0 ? 1 : 0;

void Save(string contentPath, byte[]? rgba, int width, int height)
{
    if (rgba == null || rgba.Length != width * height * 4)
    {
        Console.Error.WriteLine($"PortraitGen: nothing was drawn for {contentPath}");
        missing++;
        return;
    }
    // What the window leaves in the alpha channel is not the picture's: every picture is opaque.
    for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
    var file = DataRoot.Resolve(contentPath + ".png") ?? throw new InvalidOperationException($"refused {contentPath}");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    var bytes = ArtGen.PngWriter.Encode(width, height, rgba);
    if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) { same++; return; }
    File.WriteAllBytes(file, bytes);
    written++;
}
