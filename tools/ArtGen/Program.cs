using System.Globalization;
using System.Numerics;
using ArtGen;

// Draws the game's placeholder interface art into data/UIAssets: currency and reward icons, rounded
// panels, buttons, tabs, bars and marks; and, beside it under data/UIAssetsNew, the icons of the reward
// kinds, the shop's coin and diamond packs and the VIP card, at the paths the game reads them from.
// Run it from anywhere in the repository:
//   dotnet run --project tools/ArtGen [-- OUTPUT_FOLDER]
// Files are rewritten only when their bytes change, so a rerun leaves the tree clean.

string output = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "data", "UIAssets");
Directory.CreateDirectory(output);
string rewards = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(output))!, "UIAssetsNew");
int written = 0, same = 0;

// A picture at a path under the reward icons' folder ("BattlePass/BattlePass_Icon_01").
void SaveReward(string name, Picture p)
{
    var file = Path.Combine(rewards, name.Replace('/', Path.DirectorySeparatorChar) + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    Write(file, PngWriter.Encode(p.Width, p.Height, p.ToBytes()));
}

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
// A coin and a diamond of the icons' size (scale 1 fills 128x128 about the centre), for the icons and the packs.
void Coin(Picture p, float cx, float cy, float k)
{
    p.Circle(cx, cy, 60 * k, H(0xB8860B));
    p.Circle(cx, cy, 53 * k, H(0xFFC93C));
    p.Ring(cx, cy, 40 * k, 45 * k, H(0xE0A526));
    p.RoundRect(cx - 8 * k, cy - 26 * k, 16 * k, 52 * k, 7 * k, H(0xE0A526));
    p.Fill((x, y) => (x - cx + 20 * k) * (x - cx + 20 * k) / (144f * k * k) + (y - cy + 26 * k) * (y - cy + 26 * k) / (64f * k * k) <= 1, H(0xFFFFFF, 0.45f));
}
void Gem(Picture p, float cx, float cy, float k)
{
    Vector2 G(float x, float y) => V(cx + (x - 64) * k, cy + (y - 64) * k);
    p.Polygon([G(20, 48), G(42, 20), G(86, 20), G(108, 48), G(64, 112)], H(0x1FA2D6));
    p.Polygon([G(20, 48), G(42, 20), G(86, 20), G(108, 48)], H(0x8EE8FF));
    p.Polygon([G(42, 48), G(86, 48), G(64, 112)], H(0x29C5F6));
    p.Polygon([G(42, 20), G(64, 48), G(86, 20)], H(0xC8F4FF));
}
{
    var p = new Picture(128, 128);
    Coin(p, 64, 64, 1);
    Save("IconCoin", p);
}
{
    var p = new Picture(128, 128);
    Gem(p, 64, 64, 1);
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

// ---- the shop's packs: one to six coins or diamonds, a pile that grows with the amount ----
// Places of the pieces in a pile of n (centre x, centre y, scale), the back row first.
(float X, float Y, float K)[] Pile(int n) => n switch
{
    1 => [(64, 64, 0.95f)],
    2 => [(46, 56, 0.62f), (82, 72, 0.62f)],
    3 => [(64, 42, 0.55f), (38, 80, 0.55f), (90, 80, 0.55f)],
    4 => [(42, 40, 0.5f), (86, 40, 0.5f), (42, 86, 0.5f), (86, 86, 0.5f)],
    5 => [(36, 40, 0.44f), (92, 40, 0.44f), (64, 62, 0.48f), (36, 90, 0.44f), (92, 90, 0.44f)],
    _ => [(30, 44, 0.4f), (64, 36, 0.42f), (98, 44, 0.4f), (30, 88, 0.4f), (64, 82, 0.46f), (98, 88, 0.4f)],
};
for (int n = 1; n <= 6; n++)
{
    var coins = new Picture(128, 128);
    foreach (var (x, y, k) in Pile(n)) Coin(coins, x, y, k);
    SaveReward($"ShopUI/GoldCoin_Icon_{n}", coins);
    var gems = new Picture(128, 128);
    foreach (var (x, y, k) in Pile(n)) Gem(gems, x, y, k);
    SaveReward($"ShopUI/Diamonds_Icon_{n}", gems);
}

// ---- the reward kinds' own icons, 128x128 ----
// A ticket of one colour with its mark: the general advert ticket plays, the energy ticket has a bolt,
// the double-reward ticket shows two coins.
void Ticket(Picture p, uint face, uint light)
{
    p.RoundRect(6, 30, 116, 68, 10, H(face));
    p.RoundRect(14, 38, 100, 52, 6, H(light));
    p.Erase((x, y) => (x - 6) * (x - 6) + (y - 64) * (y - 64) <= 144 || (x - 122) * (x - 122) + (y - 64) * (y - 64) <= 144);
    for (int i = 0; i < 5; i++) p.RoundRect(92, 40 + i * 10, 4, 6, 1, H(0xFFFFFF, 0.8f));
}
{
    var p = new Picture(128, 128);
    Ticket(p, 0xE8612C, 0xFF9559);
    p.Circle(50, 64, 20, white);
    p.Polygon([V(43, 52), V(43, 76), V(63, 64)], H(0xE8612C));
    SaveReward("BattlePass/BattlePass_Icon_01", p);
}
{
    var p = new Picture(128, 128);
    Ticket(p, 0x2E7D32, 0x4CC356);
    p.Polygon([V(56, 40), V(36, 68), V(50, 68), V(44, 90), V(66, 58), V(52, 58), V(60, 40)], H(0xFFE14D));
    SaveReward("BattlePass/BattlePass_Icon_02", p);
}
{
    var p = new Picture(128, 128);
    Ticket(p, 0x6A3F9E, 0x9B6BD3);
    Coin(p, 40, 60, 0.26f);
    Coin(p, 60, 70, 0.26f);
    SaveReward("BattlePass/BattlePass_Icon_03", p);
}
{
    // No adverts: a screen with a play mark, struck through.
    var p = new Picture(128, 128);
    p.RoundRect(18, 30, 92, 66, 10, H(0x37474F));
    p.RoundRect(24, 36, 80, 54, 6, H(0x90A4AE));
    p.Polygon([V(54, 48), V(54, 78), V(78, 63)], white);
    p.Ring(64, 63, 46, 56, H(0xE53935));
    p.Polygon([V(26, 30), V(34, 22), V(102, 96), V(94, 104)], H(0xE53935));
    SaveReward("BattlePass/BattlePass_Icon_04", p);
}
{
    // Battle-pass experience: a purple badge with a gold star.
    var p = new Picture(128, 128);
    p.Polygon([V(40, 84), V(30, 120), V(50, 110), V(60, 124), V(64, 90)], H(0x8E2430));
    p.Polygon([V(88, 84), V(98, 120), V(78, 110), V(68, 124), V(64, 90)], H(0xB8312F));
    p.Circle(64, 56, 48, H(0x4A2C7A));
    p.Circle(64, 56, 41, H(0x7E57C2));
    p.Polygon(Star(64, 58, 32, 14), H(0xFFD54F));
    SaveReward("BattlePassQuests/Task_EXP", p);
}
{
    // The VIP card: a gold card with a crown.
    var p = new Picture(128, 128);
    p.RoundRect(10, 24, 108, 80, 12, H(0xB8860B));
    p.RoundRect(15, 29, 98, 70, 9, H(0xFFD54F));
    p.Polygon([V(34, 80), V(30, 46), V(48, 60), V(64, 38), V(80, 60), V(98, 46), V(94, 80)], H(0xC62828));
    p.RoundRect(34, 80, 60, 8, 2, H(0xC62828));
    p.RoundRect(20, 34, 88, 10, 5, H(0xFFFFFF, 0.35f));
    SaveReward("VIPUI/MonthlyCard_Icon", p);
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
