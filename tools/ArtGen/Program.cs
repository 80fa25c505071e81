using System.Globalization;
using System.Numerics;
using ArtGen;

// Draws the game's placeholder interface art into data/UIAssets: currency and reward icons, rounded
// panels, buttons, tabs, bars and marks. Run it from anywhere in the repository:
//   dotnet run --project tools/ArtGen [-- OUTPUT_FOLDER]
// Files are rewritten only when their bytes change, so a rerun leaves the tree clean.

string output = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "data", "UIAssets");
Directory.CreateDirectory(output);
int written = 0, same = 0;

void Save(string name, Picture p, float[]? border = null)
{
    Write(Path.Combine(output, name + ".png"), PngWriter.Encode(p.Width, p.Height, p.ToBytes()));
    if (border != null)
    {
        var json = string.Create(CultureInfo.InvariantCulture, $"{{ \"border\": [{border[0]}, {border[1]}, {border[2]}, {border[3]}] }}\n");
        Write(Path.Combine(output, name + ".sprite.json"), System.Text.Encoding.UTF8.GetBytes(json));
    }
}

void Write(string file, byte[] bytes)
{
    if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) { same++; return; }
    File.WriteAllBytes(file, bytes);
    written++;
}

static Rgba H(uint rgb, float a = 1) => Rgba.Hex(rgb, a);
static Vector2 V(float x, float y) => new(x, y);
var white = H(0xFFFFFF);

// ---- currency and reward icons, 128x128 ----
{
    var p = new Picture(128, 128);
    p.Circle(64, 64, 60, H(0xB8860B));
    p.Circle(64, 64, 53, H(0xFFC93C));
    p.Ring(64, 64, 40, 45, H(0xE0A526));
    p.RoundRect(56, 38, 16, 52, 7, H(0xE0A526));
    p.Fill((x, y) => (x - 44) * (x - 44) / 144f + (y - 38) * (y - 38) / 64f <= 1, H(0xFFFFFF, 0.45f));
    Save("IconCoin", p);
}
{
    var p = new Picture(128, 128);
    p.Polygon([V(20, 48), V(42, 20), V(86, 20), V(108, 48), V(64, 112)], H(0x1FA2D6));
    p.Polygon([V(20, 48), V(42, 20), V(86, 20), V(108, 48)], H(0x8EE8FF));
    p.Polygon([V(42, 48), V(86, 48), V(64, 112)], H(0x29C5F6));
    p.Polygon([V(42, 20), V(64, 48), V(86, 20)], H(0xC8F4FF));
    Save("IconDiamond", p);
}
{
    var p = new Picture(128, 128);
    p.Circle(64, 64, 60, H(0x2E7D32));
    p.Circle(64, 64, 53, H(0x43C24A));
    p.Polygon([V(74, 14), V(34, 72), V(60, 72), V(50, 114), V(94, 52), V(68, 52), V(82, 14)], H(0xFFE14D));
    Save("IconEnergy", p);
}
{
    var p = new Picture(128, 128);
    p.RoundRect(6, 30, 116, 68, 10, H(0xFF8A3D));
    p.RoundRect(14, 38, 100, 52, 6, H(0xFFA865));
    p.Erase((x, y) => (x - 6) * (x - 6) + (y - 64) * (y - 64) <= 144 || (x - 122) * (x - 122) + (y - 64) * (y - 64) <= 144);
    for (int i = 0; i < 5; i++) p.RoundRect(84, 40 + i * 10, 4, 6, 1, H(0xFFFFFF, 0.8f));
    p.Polygon(Star(46, 64, 18, 8), H(0xFFF4C2));
    Save("IconTicket", p);
}
{
    var p = new Picture(128, 128);
    p.RoundRect(14, 54, 100, 60, 8, H(0x8D5524));
    p.RoundRect(10, 26, 108, 36, 14, H(0xA8692E));
    p.RoundRect(10, 56, 108, 8, 2, H(0x5C3512));
    p.RoundRect(26, 26, 10, 88, 2, H(0xE0A526));
    p.RoundRect(92, 26, 10, 88, 2, H(0xE0A526));
    p.RoundRect(52, 46, 24, 28, 5, H(0xFFC93C));
    p.Circle(64, 57, 4, H(0x5C3512));
    p.RoundRect(62, 58, 4, 9, 1, H(0x5C3512));
    Save("IconChest", p);
}

// ---- small marks, 64x64 and 48x48 ----
{
    var p = new Picture(64, 64);
    p.Ring(32, 26, 10, 17, H(0x9AA3B5));
    p.Erase((x, y) => y > 26 && y < 34 && MathF.Abs(x - 32) < 12);
    p.RoundRect(12, 26, 40, 32, 6, H(0xFFC93C));
    p.Circle(32, 40, 5, H(0x5C3512));
    Save("IconLock", p);
}
{
    var p = new Picture(64, 64);
    p.Circle(32, 32, 30, H(0x2E7D32));
    p.Circle(32, 32, 26, H(0x43C24A));
    p.RoundRect(16, 28, 32, 8, 3, white);
    p.RoundRect(28, 16, 8, 32, 3, white);
    Save("IconPlus", p);
}
{
    var p = new Picture(48, 48);
    p.Circle(24, 24, 22, white);
    p.Circle(24, 24, 18, H(0xE53935));
    Save("RedDot", p);
}
{
    var check = new[] { V(12, 34), V(20, 26), V(28, 36), V(46, 14), V(54, 22), V(28, 50) };
    var off = new Picture(64, 64);
    off.RoundRect(2, 2, 60, 60, 12, H(0x5A6478));
    off.RoundRect(8, 8, 48, 48, 8, H(0xF4F1E8));
    Save("CheckboxOff", off);
    var mark = new Picture(64, 64);
    mark.Polygon(check, H(0x2E9E48));
    Save("Checkmark", mark);
}

// ---- panels and cards, nine-sliced ----
{
    var p = new Picture(128, 128);
    p.RoundRect(0, 0, 128, 128, 28, H(0x3B4A6B));
    p.RoundRect(4, 4, 120, 120, 24, H(0xF4F1E8));
    Save("PanelRounded", p, [32, 32, 32, 32]);
}
{
    var p = new Picture(128, 128);
    p.RoundRect(0, 0, 128, 128, 28, H(0x0F1420, 0.94f));
    p.RoundRect(3, 3, 122, 122, 25, H(0x2A3550, 0.96f));
    p.RoundRect(7, 7, 114, 114, 21, H(0x1B2233, 0.96f));
    Save("PanelDark", p, [32, 32, 32, 32]);
}
{
    var p = new Picture(128, 128);
    p.RoundRect(0, 0, 128, 128, 20, H(0xC9BFA8));
    p.RoundRect(3, 3, 122, 122, 17, white);
    Save("Card", p, [24, 24, 24, 24]);
}

// ---- buttons, tabs and bars ----
foreach (var (name, face, lip) in new[] {
    ("ButtonGreen", 0x4CAF50u, 0x2E7D32u), ("ButtonBlue", 0x2F80EDu, 0x1B4F9Cu), ("ButtonYellow", 0xFFC107u, 0xC68A00u),
    ("ButtonRed", 0xE53935u, 0x9E1C1Au), ("ButtonGrey", 0x9E9E9Eu, 0x616161u) })
{
    var p = new Picture(192, 96);
    p.RoundRect(0, 6, 192, 90, 30, H(lip));
    p.RoundRect(0, 0, 192, 88, 30, H(face));
    p.RoundRect(12, 6, 168, 32, 16, H(0xFFFFFF, 0.22f));
    Save(name, p, [36, 40, 36, 36]);
}
foreach (var (name, face) in new[] { ("TabOn", 0xFFC107u), ("TabOff", 0x5A6478u) })
{
    var p = new Picture(160, 80);
    p.RoundRect(0, 0, 160, 80, 22, H(face));
    p.RoundRect(8, 6, 144, 24, 12, H(0xFFFFFF, 0.18f));
    Save(name, p, [26, 26, 26, 26]);
}
{
    var bg = new Picture(256, 32);
    bg.RoundRect(0, 0, 256, 32, 16, H(0x222A38));
    Save("BarBackground", bg, [16, 16, 16, 16]);
    var fill = new Picture(256, 32);
    fill.RoundRect(0, 0, 256, 32, 16, H(0xDADADA));
    fill.RoundRect(3, 3, 250, 14, 7, white);
    Save("BarFill", fill);
}

Console.WriteLine($"ArtGen: {written} file(s) written, {same} unchanged, in {output}");
return 0;

static Vector2[] Star(float cx, float cy, float r0, float r1)
{
    var pts = new Vector2[10];
    for (int i = 0; i < 10; i++)
    {
        float a = -MathF.PI / 2 + i * MathF.PI / 5;
        float r = i % 2 == 0 ? r0 : r1;
        pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
    }
    return pts;
}

static string FindRepositoryRoot()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Game.sln"))) return d.FullName;
    throw new InvalidOperationException("run ArtGen inside the repository (no Game.sln found above the working folder), or name the output folder");
}
