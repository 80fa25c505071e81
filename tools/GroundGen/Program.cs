using System.Numerics;
using GroundGen;
using static GroundGen.Tint;

// Draws the battlefields' ground pictures into data/Textures/Ground (one per kind of ground the maps
// stand on, each repeating without seams), the water and lava surfaces, and the soft round picture
// of the units' blob shadows into data/Textures. Run it from anywhere in the repository:
//   dotnet run --project tools/GroundGen [-- OUTPUT_FOLDER]
// The output is the same on every run; files are rewritten only when their bytes change.

const int Size = 256;
string output = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "data", "Textures");
Directory.CreateDirectory(Path.Combine(output, "Ground"));
int written = 0, same = 0;

void Write(string file, byte[] bytes)
{
    if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) { same++; return; }
    File.WriteAllBytes(file, bytes);
    written++;
}

void Ground(string name, int seed, Func<Tiling, float, float, Vector3> colour)
{
    var noise = new Tiling(seed);
    var px = new byte[Size * Size * 4];
    for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var c = colour(noise, (x + 0.5f) / Size, (y + 0.5f) / Size);
            int i = (y * Size + x) * 4;
            px[i] = Byte(c.X); px[i + 1] = Byte(c.Y); px[i + 2] = Byte(c.Z); px[i + 3] = 255;
        }
    Write(Path.Combine(output, "Ground", name + ".png"), ArtGen.PngWriter.Encode(Size, Size, px));
}

static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

// Green Plains: meadow grass in light and dark drifts, a few flowers.
Ground("Meadow", 1, (n, u, v) =>
{
    var c = Mix(Hex(0x4F8A34), Hex(0x83B552), n.Fractal(u, v, 4, 4));
    c *= 0.85f + 0.3f * n.Value(u, v, 64, 5);
    if (n.Value(u, v, 128, 9) > 0.93f) c = Mix(c, n.Random((int)(u * 64), (int)(v * 64), 3) > 0.5f ? Hex(0xF2E66A) : Hex(0xF4F4F0), 0.7f);
    return c;
});

// Old Farm: dry trodden grass with patches of bare soil and straw.
Ground("Farmland", 2, (n, u, v) =>
{
    float soil = Step(0.5f, 0.75f, n.Fractal(u, v, 4, 4, 20)) * 0.6f;
    var grass = Mix(Hex(0x7E9444), Hex(0xA2A85A), n.Fractal(u, v, 8, 3));
    var dirt = Mix(Hex(0x806244), Hex(0x9A7A50), n.Value(u, v, 32, 7));
    var c = Mix(grass, dirt, soil);
    c *= 0.88f + 0.24f * n.Value(u, v, 96, 11);
    if (n.Value(u, v, 160, 13) > 0.9f) c = Mix(c, Hex(0xD6C27A), 0.6f);
    return c;
});

// River Ford: lush bank grass with mud and pebbles.
Ground("Riverbank", 3, (n, u, v) =>
{
    float mud = Step(0.55f, 0.8f, n.Fractal(u, v, 4, 4, 30));
    var c = Mix(Mix(Hex(0x3F7A3A), Hex(0x6A9E4A), n.Fractal(u, v, 8, 3)), Hex(0x6A5A3E), mud * 0.7f);
    c *= 0.86f + 0.28f * n.Value(u, v, 80, 3);
    var (near, _, cx, cy) = n.Cells(u, v, 24, 40);
    if (mud > 0.6f && near < 0.18f) c = Mix(c, Mix(Hex(0x8C8A82), Hex(0xB4B0A4), n.Random(cx, cy, 41)), 0.7f);
    return c;
});

// Dark Forest: moss and fallen needles in the shade.
Ground("ForestFloor", 4, (n, u, v) =>
{
    var c = Mix(Hex(0x22381E), Hex(0x3E5A2C), n.Fractal(u, v, 4, 4));
    float litter = Step(0.55f, 0.7f, n.Fractal(u, v, 6, 3, 50));
    c = Mix(c, Hex(0x4E3A22), litter * 0.8f);
    c *= 0.8f + 0.4f * n.Value(u, v, 128, 9);
    return c;
});

// Viking Coast: grey shingle and sand with tufts of sea grass.
Ground("Shingle", 5, (n, u, v) =>
{
    var c = Mix(Hex(0x9C9584), Hex(0xC2B896), n.Fractal(u, v, 4, 4));
    var (near, second, cx, cy) = n.Cells(u, v, 40, 60);
    if (second - near > 0.12f) c = Mix(c, Mix(Hex(0x6E6E6C), Hex(0xA8A49A), n.Random(cx, cy, 61)), 0.55f);
    if (n.Fractal(u, v, 5, 3, 70) > 0.62f) c = Mix(c, Hex(0x6E7E4A), 0.6f * n.Value(u, v, 96, 71));
    return c;
});

// Desert Dunes: warm sand in wind ripples.
Ground("Sand", 6, (n, u, v) =>
{
    float warp = n.Fractal(u, v, 4, 3, 80) * 2f;
    float ripple = 0.5f + 0.5f * MathF.Sin((v * 24f + warp) * MathF.PI * 2f);
    var c = Mix(Hex(0xC99E5A), Hex(0xE6C584), n.Fractal(u, v, 3, 4));
    c *= 0.9f + 0.14f * ripple;
    c *= 0.95f + 0.1f * n.Value(u, v, 128, 81);
    return c;
});

// Frozen Pass: snow, blue in its hollows, glittering.
Ground("Snow", 7, (n, u, v) =>
{
    var c = Mix(Hex(0xB9C9DE), Hex(0xF2F6FA), n.Fractal(u, v, 4, 4));
    if (n.Value(u, v, 200, 90) > 0.95f) c = Vector3.One;
    return c;
});

// Greek Ruins: dry grass over old paving stones.
Ground("Paving", 8, (n, u, v) =>
{
    float gx = u * 8f, gy = v * 8f + ((int)(u * 8f) % 2) * 0.5f;
    float fx = gx - MathF.Floor(gx), fy = gy - MathF.Floor(gy);
    float joint = MathF.Min(MathF.Min(fx, 1 - fx), MathF.Min(fy, 1 - fy));
    var stone = Mix(Hex(0xB8AE96), Hex(0xD8CFB8), n.Random((int)MathF.Floor(gx), (int)MathF.Floor(gy) & 7, 100));
    stone *= 0.9f + 0.2f * n.Value(u, v, 64, 101);
    if (joint < 0.04f) stone = Hex(0x7E7460);
    var grass = Mix(Hex(0x8E8A48), Hex(0xB4AE62), n.Fractal(u, v, 8, 3, 102));
    float cover = Step(0.4f, 0.7f, n.Fractal(u, v, 4, 4, 103));
    return Mix(stone, grass, cover * 0.8f);
});

// Castle Walls: trampled mud round worn cobbles.
Ground("Cobbles", 9, (n, u, v) =>
{
    var (near, second, cx, cy) = n.Cells(u, v, 28, 110);
    var mud = Mix(Hex(0x5C4C3A), Hex(0x7A6650), n.Fractal(u, v, 6, 3));
    var cobble = Mix(Hex(0x77726A), Hex(0x9C958A), n.Random(cx, cy, 111)) * (0.85f + 0.3f * (1 - near));
    float gap = Step(0.05f, 0.14f, second - near);
    float worn = Step(0.35f, 0.5f, n.Fractal(u, v, 3, 3, 112));
    return Mix(mud, cobble, gap * worn);
});

// Volcano Rim: black basalt split by glowing cracks.
Ground("Basalt", 10, (n, u, v) =>
{
    var (near, second, _, _) = n.Cells(u, v, 10, 120);
    var rock = Mix(Hex(0x1E1A19), Hex(0x3E3632), n.Fractal(u, v, 8, 4));
    float crack = 1f - Step(0.0f, 0.06f, second - near);
    float glow = crack * Step(0.4f, 0.6f, n.Fractal(u, v, 4, 3, 121));
    return Mix(rock, Mix(Hex(0xB8300E), Hex(0xFFA030), glow), glow);
});

// Mount Olympus: veined white marble slabs.
Ground("Marble", 11, (n, u, v) =>
{
    float gx = u * 4f, gy = v * 4f;
    float fx = gx - MathF.Floor(gx), fy = gy - MathF.Floor(gy);
    float joint = MathF.Min(MathF.Min(fx, 1 - fx), MathF.Min(fy, 1 - fy));
    float vein = MathF.Abs(MathF.Sin((u * 3f + v * 2f + n.Fractal(u, v, 4, 4, 130) * 3f) * MathF.PI * 2f));
    var c = Mix(Hex(0xDCD6C8), Hex(0xF6F2EA), n.Fractal(u, v, 4, 3));
    c = Mix(c, Hex(0xB4AEA2), Step(0.9f, 1f, 1 - vein) * 0.6f);
    if (joint < 0.012f) c = Hex(0xC8BC96);
    return c;
});

// Endless War: scorched mud, ash and shell holes.
Ground("Scorched", 12, (n, u, v) =>
{
    var c = Mix(Hex(0x3A3128), Hex(0x5E5040), n.Fractal(u, v, 4, 4));
    c = Mix(c, Hex(0x1E1C1A), Step(0.6f, 0.75f, n.Fractal(u, v, 3, 3, 140)) * 0.8f);
    var (near, _, cx, cy) = n.Cells(u, v, 4, 141);
    if (n.Random(cx, cy, 142) > 0.7f)
    {
        float ring = Step(0.16f, 0.2f, near) * (1 - Step(0.24f, 0.3f, near));
        c = Mix(c, Hex(0x6E604C), ring * 0.8f);
        c = Mix(c, Hex(0x24201C), (1 - Step(0.1f, 0.17f, near)) * 0.7f);
    }
    return c;
});

// Water: green-blue with streaks of light; drawn see-through over the river bed.
Ground("Water", 13, (n, u, v) =>
{
    var c = Mix(Hex(0x2E6E8E), Hex(0x4A9AB0), n.Fractal(u, v, 4, 3));
    float streak = Step(0.72f, 0.88f, n.Value(u, v, 12, 150) * 0.6f + n.Value(u, v, 40, 151) * 0.4f);
    return Mix(c, Hex(0xBFE4EE), streak * 0.5f);
});

// Lava: a molten crust.
Ground("Lava", 14, (n, u, v) =>
{
    var (near, second, _, _) = n.Cells(u, v, 6, 160);
    float crust = Step(0.05f, 0.2f, second - near);
    return Mix(Mix(Hex(0xFFD040), Hex(0xF06010), n.Fractal(u, v, 8, 3)), Hex(0x3A1E14), crust * 0.85f);
});

// The shadow: white (the colour tints it) fading from the middle to nothing at the rim.
{
    const int s = 64;
    var px = new byte[s * s * 4];
    for (int y = 0; y < s; y++)
        for (int x = 0; x < s; x++)
        {
            float dx = (x + 0.5f) / s * 2 - 1, dy = (y + 0.5f) / s * 2 - 1;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float a = 1f - Step(0.35f, 1f, r);
            int i = (y * s + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = Byte(a);
        }
    Write(Path.Combine(output, "BlobShadow.png"), ArtGen.PngWriter.Encode(s, s, px));
}

Console.WriteLine($"{written} written, {same} unchanged, in {output}");

static string FindRepositoryRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Game.sln"))) return dir.FullName;
    throw new DirectoryNotFoundException("Game.sln was not found above the tool; pass the output folder");
}
