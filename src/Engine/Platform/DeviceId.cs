using System.Text.Json.Nodes;

namespace Engine.Platform;

/// <summary>The device's id: made once, kept in <c>device.json</c> in the data folder and given back ever after.</summary>
public static class DeviceId
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "device.json";

    /// <summary>The id kept in <paramref name="dataFolder"/>, made and stored when there is none (or the file is damaged).</summary>
    public static string Get(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        var root = StandInFile.Load(path, "Device", static o => StandInShape.Fields(o, "", ("id", FieldKind.Text)));
        var id = StandInFile.Str(root?["id"]);
        if (id.Length == 32 && id.All(char.IsAsciiHexDigit)) return id;
        if (root != null) StandInFile.MoveAside(path, "Device", "it holds no valid id");
        id = Guid.NewGuid().ToString("N");
        StandInFile.Save(path, new JsonObject { ["id"] = id }, "Device");
        return id;
    }
}
